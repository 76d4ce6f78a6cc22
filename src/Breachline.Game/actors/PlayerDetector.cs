using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// A trigger volume in an enemy's hierarchy (its field of view or a guarded area): the player walking in alerts
/// the enemy and sounds the shared "EnemySpotted" alarm.
/// </summary>
public class PlayerDetector : Behaviour
{
    /// <summary>The enemy this volume alerts; the nearest one above the volume wins when there is one.</summary>
    public TerroristAI _parent;

    protected override void Start()
    {
        var ai = GetComponentInParent<TerroristAI>();
        if (ai != null) _parent = ai;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.gameObject.CompareTag("Player")) return;
        if (_parent == null || _parent.isAlerted) return;
        _parent.setAlert();
        var alarm = GameObject.Find("EnemySpotted");
        if (alarm == null) return;
        var src = alarm.GetComponent<AudioSource>();
        if (src != null) src.Play();
    }
}
