using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

/// <summary>The game's side of the input: flags set by the test, and a log of what the player showed.</summary>
public sealed class TestInput : FpsInput
{
    public readonly List<(bool show, string label)> pickUpControls = new();
    public override void ShowPickUpControls(bool canShow, string itemInfo) => pickUpControls.Add((canShow, itemInfo));
}

/// <summary>A health listener that remembers every report.</summary>
public sealed class HealthLog : IPlayerHealthListener
{
    public readonly List<float> reports = new();
    public void setPlayerHealth(float hitPoints) => reports.Add(hitPoints);
}

/// <summary>An item lying in the world; counts how often it was picked up.</summary>
public sealed class TestPickup : Behaviour, IPickupItem
{
    public string label = "Rifle";
    public int picked;
    public string getNameOfItem() => label;
    void PickUpItem() => picked++;
}

/// <summary>A runtime on a manual clock with scripted devices, recorded audio, a floor and a built player.</summary>
public abstract class PlayerTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly ScriptedInput Devices = new();
    protected readonly NullAudioBackend Audio = new();
    protected readonly Runtime Rt;
    protected PlayerRig Rig;
    protected TestInput Input;

    protected PlayerTest()
    {
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Input = Devices, Audio = Audio });
        PlayerPrefs.Store = new MemoryPrefsStore();
        Rand.InitState(7);
    }

    public virtual void Dispose()
    {
        Rt.Dispose();
        PlayerPrefs.Store = null;
    }

    protected FPSPlayer Player => Rig.player;
    protected CameraLook Look => Rig.look;

    /// <summary>A static box: centre and full size.</summary>
    protected static BoxCollider Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    protected static void Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    /// <summary>Builds the player standing at <paramref name="feet"/> facing <paramref name="yaw"/> degrees, and lets it settle.</summary>
    protected void BuildPlayer(Vector3 feet = default, float yaw = 0f, bool settle = true)
    {
        Rig = PlayerRigBuilder.Build<TestInput>(feet, Quaternion.Euler(0f, yaw, 0f));
        Input = (TestInput)Rig.input;
        if (settle) Frame(10);
    }

    protected void Frame(int n = 1, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Rt.Step(dt);
    }

    protected void Seconds(float s, float dt = Dt) => Frame((int)MathF.Round(s / dt), dt);

    protected int Played(string clip) => Audio.Plays.Count(p => p.Clip == clip);

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
