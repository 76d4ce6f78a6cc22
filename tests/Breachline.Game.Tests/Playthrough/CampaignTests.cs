using System.Globalization;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Scenes.Gameplay;
using Xunit.Abstractions;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>Every level of the shipped mission is won by the scripted player, who plays with the player's own weapons and controls.</summary>
public class CampaignTests(ITestOutputHelper output) : PlaythroughTest
{
    /// <summary>Game seconds a level may take, from the start to its complete panel.</summary>
    const float Bound = 300f;

    readonly PlayerOptions _options = PlayerOptions.Current;

    public override void Dispose()
    {
        PlayerOptions.Current = _options;
        base.Dispose();
    }

    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        for (int i = 0; i < Content.Mission.Levels.Length; i++) data.Add(i + 1, "normal");
        data.Add(1, "hard");
        return data;
    }

    /// <summary>
    /// What a player who spent every reward in the store, in its order of price, owns before a level: the MP5
    /// the store gives, then grenades and the guns as the cash of the levels before (and the 15 to start) allows.
    /// </summary>
    static List<string> BuyWithEarnings(int level)
    {
        int cash = 15 + Content.Mission.Levels.Take(level).Sum(l => l.reward);
        var owned = new List<string> { SavedKeys.MP5 };
        foreach (var item in new[] { StoreItems.Grenades, StoreItems.AK47, StoreItems.Shotgun, StoreItems.M4Rifle, StoreItems.SniperRifle })
        {
            if (cash < item.Price) break;
            cash -= item.Price;
            owned.Add(item.Key);
        }
        foreach (string key in owned) PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.SetInt(SavedKeys.TotalCash, cash);
        return owned;
    }

    [Theory, MemberData(nameof(Levels))]
    public void The_scripted_player_wins_the_level_alive_within_the_bound(int level, string difficulty)
    {
        PlayerOptions.Current = new PlayerOptions { difficulty = difficulty };
        var owned = BuyWithEarnings(level - 1);
        string name = $"level {level} ({Content.Layouts[level - 1].FileName}, {difficulty})";
        Start(level - 1, ScriptedPlayer.Mode.Fight);
        var c = Scene.Controller;
        var player = Scene.Rig.player;

        int frames = PlayUntil(() => c._levelComplete.activeSelf || c._levelFailed.activeSelf || player.dead, Bound);
        float seconds = (frames < 0 ? Bound * 30f : frames) / 30f;
        var alive = GameObject.FindGameObjectsWithTag(GameplayController.TerroristTag).Select(g => g.GetComponent<TerroristAI>()).Where(e => !e.isDead).ToList();
        int left = alive.Count;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {seconds:0.0} s, health {player.hitPoints:0}, enemies left {left}{(left > 0 ? " (" + string.Join(" ", alive.Select(e => e.name)) + ")" : "")}, owned {string.Join(" ", owned)}, shots {Scene.Inventory.CurrentWeaponBehavior.shotsFired} rounds {Scene.Inventory.CurrentWeaponBehavior.bulletsLeft}+{Scene.Inventory.CurrentWeaponBehavior.ammo}"));

        Assert.True(frames >= 0, $"{name}: not finished after {Bound} s of play ({left} enemies left, health {player.hitPoints})");
        Assert.False(player.dead, $"{name}: the scripted player died after {seconds} s");
        Assert.True(c._levelComplete.activeSelf, $"{name}: the level was not completed");
    }
}
