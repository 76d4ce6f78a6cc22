using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;

namespace Breachline.Scenes.Menus;

/// <summary>
/// The scene loaded by the name "CutScene" (build index 2): for now the insertion screen with the loading
/// bar in front of the game, which leads to the gameplay scene when it is full.
/// </summary>
public static class CutScene
{
    public const string Name = SceneMap.CutSceneName;

    public static void Build(Scene scene)
    {
        var mission = ShippedContent.Current.Mission;
        ShippedContent.AddCatalogue();
        StartupScene.AddSoundController();
        MenuArt.AddBackdrop();
        var frame = MenuArt.Frame("Insertion");

        int selected = PlayerPrefs.GetInt(SavedKeys.SelectedLevel);
        var level = selected >= 0 && selected < mission.Levels.Length ? mission.Levels[selected] : null;
        MenuArt.Kicker("Kicker", frame, "INSERTION", 240, 200);
        var title = MenuArt.Label("Level", frame, "Level " + (selected + 1).ToString(CultureInfo.InvariantCulture), 64, MenuArt.Ink, TextAnchor.MiddleLeft, bold: true);
        title.shadowOffset = new Vector2(0, 3);
        title.rectTransform.Pos(238, 230, 800, 80);
        var objective = MenuArt.Label("Objective", frame, level?.objective ?? mission.description, 24, MenuArt.Dim, TextAnchor.UpperLeft);
        objective.lineSpacing = 1.2f;
        objective.rectTransform.Pos(240, 320, 800, 90);

        var bar = MenuArt.Bar("Progress Bar", frame, 240, 470, 800, 18);
        var percent = MenuArt.Label("Progress Text", frame, "0%", 22, MenuArt.Ink, TextAnchor.MiddleRight, bold: true);
        percent.rectTransform.Pos(940, 436, 100, 28);
        var status = MenuArt.Label("Status", frame, "MOVING INTO POSITION", 17, MenuArt.Dim, TextAnchor.MiddleLeft, bold: true);
        status.rectTransform.Pos(240, 436, 600, 28);

        var screen = new GameObject("Loading").AddComponent<loding1>();
        screen.slider = bar;
        screen.progressText = percent;
    }
}
