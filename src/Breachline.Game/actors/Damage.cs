using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// A hit zone on one body part's collider: passes shots and blasts to its enemy (a head zone always deals 120,
/// more than a whole health bar) and alerts it when gunfire lands close by.
/// </summary>
public class Damage : Behaviour, IHitZone
{
    /// <summary>The enemy this zone belongs to; the one at the root of the hierarchy wins when there is one.</summary>
    public TerroristAI _parent;
    /// <summary>Played when a head zone is hit.</summary>
    public AudioSource HeadShot;
    /// <summary>Played at every hit of this zone.</summary>
    public ParticleSystem hitEffect;

    /// <summary>What a head hit deals, whatever the weapon.</summary>
    public const float HeadShotDamage = 120f;

    protected override void Start()
    {
        PlayerPrefs.SetInt(SavedKeys.EnimiHealthDead, 0);
        var ai = transform.root.GetComponent<TerroristAI>();
        if (ai != null) _parent = ai;
    }

    public void ApplyDamage(float dmg, Vector3 dir)
    {
        // A zone whose enemy is gone (or was never named) has nobody to hurt.
        if (_parent == null) return;
        bool wasDead = _parent.isDead;
        bool head = CompareTag("Head");
        if (head)
        {
            _parent.ApplyDamage(HeadShotDamage, dir, tag);
            if (HeadShot != null) HeadShot.Play();
        }
        else _parent.ApplyDamage(dmg, dir, tag);
        PlayEffect(dir);
        // Only the player's shots and blasts reach hit zones: each one gets its hitmarker.
        if (!wasDead) CombatFeedback.Current?.Hit(CombatFeedback.KindOf(head, _parent.isDead), head ? HeadShotDamage : dmg);
    }

    public void setAlerted()
    {
        if (_parent != null) _parent.setAlert();
    }

    void PlayEffect(Vector3 dir)
    {
        if (hitEffect == null) return;
        // One effect may serve every zone of a body: it bursts from the part that was hit, back toward the shooter.
        if (!hitEffect.transform.IsChildOf(transform))
        {
            var back = -dir;
            var rotation = back.LengthSquared() > 1e-8f ? Quaternion.LookRotation(back) : hitEffect.transform.rotation;
            hitEffect.transform.SetPositionAndRotation(transform.position, rotation);
        }
        hitEffect.Play();
    }
}
