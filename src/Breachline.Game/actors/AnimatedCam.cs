using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// A camera rig that flies straight ahead at <see cref="m_Speed"/>, takes the heading of every "NewPos" marker
/// it passes and switches itself off at an "EndPos" marker.
/// </summary>
public class AnimatedCam : Behaviour
{
    public Rigidbody m_Rigidbody;
    /// <summary>World units per second.</summary>
    public float m_Speed;

    public const string TurnTag = "NewPos", EndTag = "EndPos";

    protected override void Start() => m_Rigidbody = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (m_Rigidbody != null) m_Rigidbody.velocity = transform.forward * m_Speed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        if (other.gameObject.CompareTag(TurnTag))
        {
            transform.rotation = other.transform.rotation;
            if (m_Rigidbody != null)
            {
                m_Rigidbody.rotation = other.transform.rotation;
                m_Rigidbody.velocity = transform.forward * m_Speed;
            }
        }
        else if (other.gameObject.CompareTag(EndTag))
        {
            Debug.Log("camera false");
            gameObject.SetActive(false);
        }
    }
}
