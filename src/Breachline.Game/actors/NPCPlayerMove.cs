using System.Collections;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The intro's walking companion: it walks over the navigation mesh toward <see cref="target"/> (followed every
/// frame, so the target may move); at a "stopeAgent" volume it stops running, opens the "doorOpen" door and
/// fades the screen, and two seconds later the second figure and the helicopter camera take over and the
/// helicopter leaves.
/// </summary>
public class NPCPlayerMove : Behaviour
{
    public Transform target;
    public NavMeshAgent agent;
    /// <summary>The walking figure; its animator has the bools "idle" and "run".</summary>
    public GameObject player1;
    /// <summary>The figure shown after the fade.</summary>
    public GameObject player2;
    /// <summary>Its animator has the bool "flyNow".</summary>
    public GameObject helicopter;
    public GameObject helicopterCamera;
    /// <summary>Full-screen fade; its animator has the bool "fade".</summary>
    public GameObject fadeImage;
    public GameObject startCamera;

    public const string StopTag = "stopeAgent", DoorTag = "doorOpen";
    /// <summary>Game seconds the screen stays faded before the swap.</summary>
    public const float FadeSeconds = 2f;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        var walker = AnimatorOf(player1);
        if (walker != null)
        {
            walker.SetBool("idle", true);
            walker.SetBool("run", true);
        }
    }

    protected override void Update()
    {
        if (agent != null && target != null) agent.destination = target.position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.gameObject.CompareTag(StopTag)) return;
        var walker = AnimatorOf(player1);
        if (walker != null) walker.SetBool("run", false);
        var door = GameObject.FindWithTag(DoorTag);
        var doorAnimator = door != null ? door.GetComponent<Animator>() : null;
        if (doorAnimator != null) doorAnimator.enabled = true;
        StartCoroutine(faidImageDelay());
    }

    public IEnumerator faidImageDelay()
    {
        var fade = AnimatorOf(fadeImage);
        if (fade != null) fade.SetBool("fade", true);
        yield return new WaitForSeconds(FadeSeconds);
        if (player2 != null) player2.SetActive(true);
        if (player1 != null) player1.SetActive(false);
        if (fade != null) fade.SetBool("fade", false);
        if (helicopterCamera != null) helicopterCamera.SetActive(true);
        if (startCamera != null) startCamera.SetActive(false);
        var heli = AnimatorOf(helicopter);
        if (heli != null) heli.SetBool("flyNow", true);
    }

    static Animator AnimatorOf(GameObject go) => go != null ? go.GetComponent<Animator>() : null;
}
