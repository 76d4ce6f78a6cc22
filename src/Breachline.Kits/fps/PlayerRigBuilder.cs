using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>Sizes and parts of a player built by <see cref="PlayerRigBuilder"/>.</summary>
public sealed class PlayerRigOptions
{
    public string name = "Player";
    public float height = 1.8f;
    public float radius = 0.35f;
    public float eyeHeight = 1.62f;
    public float fieldOfView = 65f;
    /// <summary>Adds the crosshair, pick-up reticle and label, and the hit flash on a canvas of their own.</summary>
    public bool hud = true;
    /// <summary>Puts the scene's ears on the camera.</summary>
    public bool audioListener = true;
}

/// <summary>The parts of a built player.</summary>
public sealed class PlayerRig
{
    public GameObject root;
    public FPSPlayer player;
    public PlayerMovement movement;
    public CharacterController controller;
    public AudioSource audio;
    public FpsInput input;
    public Camera camera;
    public CameraLook look;
    public CameraControl control;
    public HeadBob bob;
    /// <summary>Under the camera: the weapons developer's inventory goes here (<see cref="CameraControl.weaponObj"/>).</summary>
    public GameObject weapons;
    /// <summary>The player's own canvas (null without a HUD).</summary>
    public Canvas hud;
}

/// <summary>
/// Builds the whole first-person player in code: a root tagged "Player" with the character controller (feet at the
/// root's origin), the player, its movement and its sound; a camera child tagged "MainCamera" with the look, the view
/// effects, the head bob and the listener; an empty "Weapons" object under the camera; and a small HUD.
/// </summary>
public static class PlayerRigBuilder
{
    /// <summary>Builds the player at a pose; the game adds its input component to <see cref="PlayerRig.root"/>.</summary>
    public static PlayerRig Build(Vector3 position, Quaternion rotation, PlayerRigOptions options = null) =>
        Build(position, rotation, options, null);

    /// <summary>Builds the player with its input component <typeparamref name="TInput"/> first on the root, so input is read before the player acts each frame.</summary>
    public static PlayerRig Build<TInput>(Vector3 position, Quaternion rotation, PlayerRigOptions options = null) where TInput : FpsInput, new() =>
        Build(position, rotation, options, typeof(TInput));

    static PlayerRig Build(Vector3 position, Quaternion rotation, PlayerRigOptions o, Type inputType)
    {
        o ??= new PlayerRigOptions();
        var rig = new PlayerRig();
        var root = rig.root = new GameObject(o.name) { tag = "Player" };
        root.transform.SetPositionAndRotation(position, rotation);
        if (inputType is not null) rig.input = (FpsInput)root.AddComponent(inputType);

        var cc = rig.controller = root.AddComponent<CharacterController>();
        cc.height = o.height;
        cc.radius = o.radius;
        cc.stepOffset = 0.35f;
        cc.slopeLimit = 46f;
        cc.skinWidth = 0.04f;
        cc.center = new Vector3(0f, o.height * 0.5f + cc.skinWidth, 0f);

        var audio = rig.audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 0f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.localPosition = new Vector3(0f, o.eyeHeight, 0f);
        var cam = rig.camera = camGo.AddComponent<Camera>();
        cam.fieldOfView = o.fieldOfView;
        cam.nearClipPlane = 0.05f;
        if (o.audioListener) camGo.AddComponent<AudioListener>();

        var weapons = rig.weapons = new GameObject("Weapons");
        weapons.transform.SetParent(camGo.transform, false);

        var bob = rig.bob = camGo.AddComponent<HeadBob>();
        var control = rig.control = camGo.AddComponent<CameraControl>();
        control.cam = cam;
        control.weaponObj = weapons;
        control.baseFieldOfView = o.fieldOfView;
        control.eyePosition = new Vector3(0f, o.eyeHeight, 0f);
        var look = rig.look = camGo.AddComponent<CameraLook>();
        look.body = root.transform;

        var move = rig.movement = root.AddComponent<PlayerMovement>();
        move.controller = cc;
        move.cameraTransform = camGo.transform;
        move.footstepSource = audio;
        move.standHeight = o.height;
        move.crouchHeight = MathF.Max(o.radius * 2f + 0.1f, o.height * 0.6f);
        move.standEyeHeight = o.eyeHeight;
        move.crouchEyeHeight = o.eyeHeight * 0.6f;
        bob.movement = move;

        var player = rig.player = root.AddComponent<FPSPlayer>();
        player.input = rig.input;
        player.capsule = cc;
        player.movement = move;
        player.audioSource = audio;
        player.playerCamera = cam;
        player.cameraLook = look;
        player.cameraControl = control;
        move.player = player;

        if (o.hud) BuildHud(rig, o.name);
        return rig;
    }

    static void BuildHud(PlayerRig rig, string name)
    {
        var canvas = rig.hud = UIFactory.CreateCanvas(name + " HUD");
        var root = canvas.transform;

        var flash = UIFactory.CreateImage("Hit flash", root, new Color(0.75f, 0.02f, 0.02f, 0f));
        flash.rectTransform.Stretch();
        flash.raycastTarget = false;
        flash.enabled = false;

        var cross = UIFactory.CreateImage("Crosshair", root, new Color(1f, 1f, 1f, 0.85f), Sprites.crosshair);
        cross.rectTransform.At(0.5f, 0.5f, 34f, 34f);
        cross.raycastTarget = false;

        var reticle = UIFactory.CreateImage("Pick-up reticle", root, UITheme.accent, Sprites.ring);
        reticle.rectTransform.At(0.5f, 0.5f, 54f, 54f);
        reticle.raycastTarget = false;
        reticle.gameObject.SetActive(false);

        var label = UIFactory.CreateText("Pick-up label", root, "", 22);
        label.rectTransform.At(0.5f, 0.5f, 420f, 34f, 0f, 56f);
        label.raycastTarget = false;
        label.gameObject.SetActive(false);

        var p = rig.player;
        p.crosshair = cross.gameObject;
        p.pickupReticle = reticle;
        p.pickupLabel = label;
        p.damageFlash = flash;
    }
}
