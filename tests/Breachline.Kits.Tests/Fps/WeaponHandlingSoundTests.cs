/*
 * Checks which weapon sounds are played, in what order and at what time. Nothing is listened to:
 * the null audio backend keeps a list of plays, and Heard steps frames while noting each new entry
 * with its time. A test starts an action such as a reload, a shot or a throw, then calls Heard at
 * once so that its times count from that action. Expected times come from WeaponFoley, so changing
 * a step there does not mean editing numbers here.
 */
using System.Numerics;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class WeaponHandlingSoundTests : WeaponTest
{
    public WeaponHandlingSoundTests() => BuildPlayer(grenades: true);

    // When each clip was heard, in seconds from the mark.
    List<(string clip, float at)> Heard(Func<bool> until, float limit = 5f)
    {
        var heard = new List<(string, float)>();
        // Plays from before the call, such as those of a weapon change, are skipped by starting at
        // the current count.
        int seen = Audio.Plays.Count;
        for (float t = 0f; t < limit && !until(); t += Dt)
        {
            Frame();
            // A sound is stamped with the end of the frame that played it, so it can read up to a
            // frame late; the time ranges in the tests allow for this.
            foreach (var p in Audio.Plays.Skip(seen)) heard.Add((p.Clip, t + Dt));
            seen = Audio.Plays.Count;
        }
        return heard;
    }

    /// <summary>
    /// The shotgun repeats two of its clips, so the lists are compared as sequences and not as
    /// sets.
    /// </summary>
    public static TheoryData<int, string[]> Reloads => new()
    {
        { 0, new[] { "MagOutPistol", "MagInPistol", "BoltPistol" } },
        { 1, new[] { "MagOutRifle", "MagInRifle", "BoltRifle" } },
        { 2, new[] { "MagInShotgun", "MagOutShotgun", "MagInShotgun", "MagOutShotgun", "BoltShotgun" } },
        { 3, new[] { "MagOutSniper", "MagInSniper", "BoltSniper" } },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void A_reload_is_heard_step_by_step_in_order_within_its_time(int slot, string[] steps)
    {
        if (slot != 0) Switch(slot);
        var w = Current;
        w.bulletsLeft = 0;
        float seconds = w.definition.reloadTime;
        Assert.True(w.Reload());
        // The extra 0.1 s covers the end of the reload, and the filter drops sounds that are not
        // reload steps.
        var heard = Heard(() => false, seconds + 0.1f).Where(h => steps.Contains(h.clip)).ToList();

        Assert.Equal(steps, heard.Select(h => h.clip));
        // Steps are stored as fractions of the reload time: one at 0.5 would be due 0.75 s into
        // the rifle's 1.5 s reload.
        for (int i = 0; i < heard.Count; i++)
            Assert.InRange(heard[i].at, WeaponFoley.ReloadSteps(w.definition.kind)[i].at * seconds - Dt, WeaponFoley.ReloadSteps(w.definition.kind)[i].at * seconds + 2 * Dt);
        Assert.True(heard[^1].at < seconds, "the bolt comes before the reload ends");
    }

    [Fact]
    public void A_reload_cut_short_by_a_weapon_change_leaves_its_later_steps_unheard()
    {
        Switch(1);
        Current.bulletsLeft = 0;
        Assert.True(Current.Reload());
        // Far enough into the 1.5 s reload for its first step to have sounded, but not its second.
        Seconds(0.3f);
        Weapons.StartCoroutine(Weapons.SelectWeapon(0, false, false));
        // Twice the rifle's reload time, so a step left running would have been heard.
        Seconds(3f);
        Assert.Equal(1, Played("MagOutRifle"));
        Assert.Equal(0, Played("MagInRifle"));
        Assert.Equal(0, Played("BoltRifle"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void A_casing_lands_a_moment_after_each_shot_of_a_self_loading_gun(int slot, bool casings)
    {
        if (slot != 0) Switch(slot);
        int before = Audio.Plays.Count(p => p.Clip.StartsWith("ShellCasing"));
        Assert.True(Current.Fire());
        var heard = Heard(() => false, 1f);
        var casing = heard.Where(h => h.clip.StartsWith("ShellCasing")).ToList();
        // The shotgun and the sniper rifle stop here, as no casing may be heard in the whole
        // second after their shot.
        if (!casings) { Assert.Empty(casing); return; }
        Assert.Single(casing);
        Assert.InRange(casing[0].at, WeaponFoley.CasingDelay - Dt, WeaponFoley.CasingDelay + 2 * Dt);
    }

    [Theory]
    [InlineData("magnum", 0)] // a revolver keeps its cases in the cylinder
    [InlineData("pistol", 1)]
    public void A_shipped_handgun_throws_out_a_case_unless_it_is_a_revolver(string id, int casings)
    {
        // Only the definition is swapped, so the weapon in slot 0 acts on the shipped data. Single
        // throws if the id is missing or appears twice.
        Current.definition = WeaponCatalog.Load(RepoFile("content/weapons.json")).Weapons.Single(d => d.id == id);
        Current.bulletsLeft = 1;
        Assert.True(Current.Fire());
        Heard(() => false, 1f);
        Assert.Equal(casings, Audio.Plays.Count(p => p.Clip.StartsWith("ShellCasing")));
    }

    [Theory]
    [InlineData(0, "EmptyClick")]
    [InlineData(1, "DryFireRifle")]
    [InlineData(2, "DryFireRifle")]
    public void An_empty_magazine_dry_fires_with_the_click_of_its_kind(int slot, string click)
    {
        if (slot != 0) Switch(slot);
        Current.bulletsLeft = 0;
        // With the reserve empty as well, there is nothing to reload from and the pull can only
        // click.
        Current.ammo = 0;
        Assert.False(Current.Fire());
        Frame();
        Assert.Equal(1, Played(click));
    }

    [Fact]
    public void Changing_weapons_puts_the_old_one_away_and_draws_the_new_one_with_the_sounds_of_their_kinds()
    {
        Switch(2);
        Assert.Equal(1, Played("HolsterPistol"));
        Assert.Equal(1, Played("DrawShotgun"));
        // The shotgun drawn above is now the one put away, so each weapon's sound is tied to its
        // own kind.
        Switch(3);
        Assert.Equal(1, Played("HolsterShotgun"));
        Assert.Equal(1, Played("DrawSniper"));
    }

    [Fact]
    public void A_grenade_throw_pulls_the_pin_before_the_throw_and_the_grenade_bounces_where_it_lands()
    {
        Box("Map metal", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var ear = Box("Listener", new Vector3(0f, 0.5f, 8f), Vector3.One).gameObject.AddComponent<Ear>();
        var deaf = Box("Far listener", new Vector3(60f, 0.5f, 8f), Vector3.One).gameObject.AddComponent<Ear>();
        Assert.True(Weapons.ThrowGrenade());
        // Two seconds cover the throw and the landing but end before the 2.5 s fuse.
        var heard = Heard(() => false, 2f).Select(h => h.clip).ToList();
        int pin = heard.IndexOf("GrenadePin"), throwing = heard.IndexOf("GrenadeThrow");
        // IndexOf gives -1 for a clip that was not heard, so the two conditions together require
        // both clips.
        Assert.True(pin >= 0 && throwing > pin, string.Join(", ", heard));
        Assert.Contains("GrenadeBounce", heard);
        // A single call is expected however often the grenade bounces, and none for the listener
        // 60 m to the side.
        Assert.Single(ear.landings);
        Assert.Empty(deaf.landings);
    }

    sealed class Ear : Engine.Behaviour, IGrenadeListener
    {
        public readonly List<Vector3> landings = new();
        public void GrenadeLanded(Vector3 at) => landings.Add(at);
    }
}
