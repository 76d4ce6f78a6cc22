using Breachline.Engine;
using Breachline.Game;
using Breachline.Scenes.Content;

namespace Breachline.Scenes.Menus;

/// <summary>
/// What the player sees when a scene fails to build: the reason (the file and place when it is the content)
/// and a way back to the main menu, or out of the game when the menu itself is what failed.
/// </summary>
public static class SceneErrorScreen
{
    public const string Title = "THIS PART OF THE GAME COULD NOT BE LOADED";

    /// <summary>The builder of the error screen for <paramref name="failed"/>; for <see cref="Runtime.SceneFailed"/>.</summary>
    public static Action<Scene> For(string failed, Exception e) => _ => Build(failed, Reason(e));

    /// <summary>The reason in one paragraph: content problems as they stand (file, place, rule), anything else with its kind.</summary>
    public static string Reason(Exception e) => e switch
    {
        ContentException or Kits.Fps.WeaponCatalogException => e.Message,
        ArgumentException when e.Message.StartsWith("--", StringComparison.Ordinal) => e.Message,
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    static void Build(string failed, string reason)
    {
        bool menuFailed = failed is MainMenuScene.Name or StartupScene.Name;
        MenuArt.AddBackdrop();
        var frame = MenuArt.Frame("Error Screen");
        var title = MenuArt.Label("Title", frame, Title, 34, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Pos(140, 190, 1000, 60);
        var text = MenuArt.Label("Reason", frame, reason, 21, MenuArt.Dim, TextAnchor.UpperCenter);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.rectTransform.Pos(190, 280, 900, 170);
        var hint = MenuArt.Label("Hint", frame, "The log in the game's data folder has the details.", 17, MenuArt.Dim, TextAnchor.MiddleCenter);
        hint.rectTransform.Pos(140, 450, 1000, 30);
        var back = menuFailed
            ? MenuArt.MenuButton("Quit Button", frame, "QUIT", null, MenuArt.Style.Primary, () => Runtime.Current?.Platform.Quit())
            : MenuArt.MenuButton("Back Button", frame, "BACK TO THE MENU", null, MenuArt.Style.Primary, () => SceneManager.LoadScene(SceneMap.MainMenu));
        back.GetComponent<RectTransform>().Pos(490, 500, 300, 60);

        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        es.firstSelectedGameObject = back.gameObject;
        // A level may have locked the cursor for mouse look; the way back must be clickable.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }
}
