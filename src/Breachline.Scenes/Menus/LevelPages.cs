using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;

namespace Breachline.Scenes.Menus;

/// <summary>One page of the level grid: a run of levels on the same map.</summary>
public readonly record struct LevelPage(int First, int Count, string Map);

/// <summary>
/// The level grid as pages, one map to a page (a long run of one map is split), so every tile stays large
/// enough to read its number, kind, reward and lock. All level buttons stay children of the level parent
/// in level order with the one non-level tile after them; a page only switches tiles on and off.
/// </summary>
public static class LevelPages
{
    public const int Columns = 3, Rows = 3;
    public const int PerPage = Columns * Rows;
    const float HeaderHeight = 52f, Gap = 12f;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Splits the levels into pages: a new page where the map changes or a page is full. The last page keeps
    /// a cell for the tile after the levels; when it has none, that tile gets a page of its own.
    /// </summary>
    public static List<LevelPage> Plan(int levels, Func<int, string> mapOf)
    {
        var pages = new List<LevelPage>();
        int first = 0;
        for (int i = 0; i <= levels; i++)
        {
            bool end = i == levels;
            string map = end ? null : mapOf(i);
            if (i > first && (end || i - first == PerPage || map != mapOf(first)))
            {
                pages.Add(new LevelPage(first, i - first, mapOf(first)));
                first = i;
            }
        }
        if (pages.Count == 0 || pages[^1].Count == PerPage) pages.Add(new LevelPage(levels, 0, pages.Count == 0 ? "" : pages[^1].Map));
        return pages;
    }

    /// <summary>The map of each level as its layout names it; "" where the content has no layout for it.</summary>
    public static Func<int, string> MapNames(Content.GameContent content) => i =>
    {
        if (content?.Layouts is not { } layouts || i >= layouts.Count || layouts[i]?.Map is not { } file) return "";
        return content.Maps.TryGetValue(file, out var map) && !string.IsNullOrWhiteSpace(map.Name) ? map.Name : "";
    };

    /// <summary>
    /// Builds the header (map name, level range, page turners) and one tile per level under the level parent,
    /// each with its highlight and (from level 1 on) its lock, then the tile that is not a level.
    /// </summary>
    public static (Button[] levels, LevelPager pager) Build(Transform screen, UIManager ui, Mission mission, Func<int, string> mapOf, float x, float y, float w, float h)
    {
        int n = mission.Levels.Length;
        var plan = Plan(n, mapOf);

        var header = UIFactory.CreateRect("Level Pages", screen);
        header.Pos(x, y, w, HeaderHeight - 8);
        var mapName = MenuArt.Label("Map Name", header, "", 24, MenuArt.Ink, bold: true);
        mapName.rectTransform.Pos(0, 0, w - 200, 26);
        mapName.horizontalOverflow = HorizontalWrapMode.Overflow;
        var range = MenuArt.Label("Level Range", header, "", 15, MenuArt.Dim, bold: true);
        range.rectTransform.Pos(0, 26, w - 200, 18);
        var previous = MenuArt.IconButton("Previous Page", header, Sprites.arrowLeft, null, 40);
        previous.rectTransform.Pos(w - 150, 2, 40, 40);
        var count = MenuArt.Label("Page Count", header, "", 17, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        count.rectTransform.Pos(w - 108, 2, 64, 40);
        var next = MenuArt.IconButton("Next Page", header, Sprites.arrowRight, null, 40);
        next.rectTransform.Pos(w - 40, 2, 40, 40);

        float gridY = y + HeaderHeight;
        float gridH = h - HeaderHeight;
        float tw = (w - (Columns - 1) * Gap) / Columns;
        float th = (gridH - (Rows - 1) * Gap) / Rows;

        var parent = UIFactory.CreateRect("LevelParent", screen);
        parent.Pos(x, gridY, w, gridH);
        ui.LevelParent = parent.gameObject;
        var buttons = new Button[n];
        var highlights = new GameObject[n];
        var locks = new GameObject[Math.Max(0, n - 1)];
        var cells = new GameObject[n + 1];
        int[] pageOf = new int[n + 1];
        for (int p = 0; p < plan.Count; p++)
            for (int k = 0; k < plan[p].Count; k++) pageOf[plan[p].First + k] = p;
        pageOf[n] = plan.Count - 1;

        for (int i = 0; i < n; i++)
        {
            var (cx, cy) = Cell(i - plan[pageOf[i]].First, tw, th);
            var tile = Tile(parent, ui, mission.Levels[i], i, cx, cy, tw, th);
            buttons[i] = tile.button;
            highlights[i] = tile.highlight;
            if (i > 0) locks[i - 1] = tile.lockCover;
            cells[i] = tile.button.gameObject;
        }
        var (sx, sy) = Cell(n - plan[^1].First, tw, th);
        cells[n] = Classified(parent, sx, sy, tw, th);

        ui.HighlightImgs = highlights;
        ui.lockButtons = locks;

        var pager = screen.gameObject.AddComponent<LevelPager>();
        pager.menu = ui;
        pager.pages = plan.ToArray();
        pager.cells = cells;
        pager.mapName = mapName;
        pager.range = range;
        pager.count = count;
        pager.previous = previous;
        pager.next = next;
        previous.onClick.AddPersistentListener(() => pager.Turn(-1));
        next.onClick.AddPersistentListener(() => pager.Turn(1));
        pager.Show(pager.PageOf(PlayerPrefs.GetInt(SavedKeys.SelectedLevel)));
        return (buttons, pager);
    }

    static (float x, float y) Cell(int slot, float tw, float th) => (slot % Columns * (tw + Gap), slot / Columns * (th + Gap));

    static (Button button, GameObject highlight, GameObject lockCover) Tile(Transform parent, UIManager ui, Level level, int i, float x, float y, float w, float h)
    {
        var img = UIFactory.CreateImage("Level " + (i + 1).ToString(Inv), parent, Color.white, MenuArt.LevelTile);
        img.type = ImageType.Sliced;
        img.rectTransform.Pos(x, y, w, h);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        int lvl = i;
        b.onClick.AddPersistentListener(() => ui.SelectLevel(lvl));

        var number = MenuArt.Label("Number", img.transform, (i + 1).ToString("00", Inv), 44, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        number.shadowOffset = new Vector2(0, 3);
        number.rectTransform.Pos(0, 10, w, 54);
        var kind = MenuArt.Label("Kind", img.transform, level.isSniperLevel ? "SNIPER" : "ASSAULT", 15,
            level.isSniperLevel ? MenuArt.Amber : MenuArt.Dim, TextAnchor.MiddleCenter, bold: true);
        kind.rectTransform.Pos(4, 64, w - 8, 20);

        // The reward sits centred under the kind: coin then figure.
        var rewardRow = UIFactory.CreateRect("Reward", img.transform);
        rewardRow.Pos(0, h - 38, w, 24);
        var coin = UIFactory.CreateImage("Coin", rewardRow, Color.white, Sprites.coin);
        coin.raycastTarget = false;
        coin.rectTransform.Pos(w / 2 - 36, 3, 18, 18);
        var reward = MenuArt.Label("Reward", rewardRow, level.reward.ToString(Inv), 17, MenuArt.Ink, bold: true);
        reward.rectTransform.Pos(w / 2 - 14, 0, 70, 24);
        if (level.isSniperLevel)
        {
            var scope = UIFactory.CreateImage("Scope", img.transform, MenuArt.Amber.WithAlpha(0.85f), Sprites.crosshair);
            scope.raycastTarget = false;
            scope.rectTransform.Pos(10, 10, 20, 20);
        }

        // The highlight rings the saved level; the navigator switches it on.
        var mark = UIFactory.CreateImage("Highlight", img.transform, MenuArt.Amber.WithAlpha(0.08f));
        mark.cornerRadius = 12;
        mark.borderWidth = 3.5f;
        mark.borderColor = MenuArt.Amber;
        mark.raycastTarget = false;
        mark.rectTransform.Stretch(-5, -5, -5, -5);
        mark.gameObject.SetActive(false);

        if (i == 0) return (b, mark.gameObject, null);
        // A lock dims the tile but leaves it readable, with a padlock in the corner; the press goes through:
        // a locked level is refused with a message, not ignored.
        var cover = UIFactory.CreateImage("Lock", img.transform, new Color(0.025f, 0.03f, 0.025f, 0.55f));
        cover.cornerRadius = 10;
        cover.raycastTarget = false;
        cover.rectTransform.Stretch(2, 2, 2, 2);
        var disc = UIFactory.CreateImage("Disc", cover.transform, new Color(0.07f, 0.08f, 0.065f, 0.95f), Sprites.circle);
        disc.raycastTarget = false;
        disc.rectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(34, 34), new Vector2(-6, 6));
        var padlock = UIFactory.CreateImage("Padlock", disc.transform, MenuArt.Ink.WithAlpha(0.95f), Sprites.lockIcon);
        padlock.raycastTarget = false;
        padlock.preserveAspect = true;
        padlock.rectTransform.Stretch(8, 8, 8, 8);
        return (b, mark.gameObject, cover.gameObject);
    }

    // The last child is not a level: more of the campaign is still to come.
    static GameObject Classified(Transform parent, float x, float y, float w, float h)
    {
        var soon = UIFactory.CreateImage("Classified", parent, new Color(0.06f, 0.07f, 0.06f, 0.8f));
        soon.cornerRadius = 10;
        soon.borderWidth = 1.5f;
        soon.borderColor = MenuArt.Rim;
        soon.raycastTarget = false;
        soon.rectTransform.Pos(x, y, w, h);
        var stripes = UIFactory.CreateImage("Stripes", soon.transform, new Color(1, 1, 1, 0.55f), MenuArt.Stripes);
        stripes.raycastTarget = false;
        stripes.rectTransform.Pos(14, h - 26, w - 28, 10);
        var title = MenuArt.Label("Text", soon.transform, "CLASSIFIED", 17, MenuArt.Faint, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Pos(4, h / 2 - 26, w - 8, 24);
        var more = MenuArt.Label("More", soon.transform, "more soon", 15, MenuArt.Faint, TextAnchor.MiddleCenter);
        more.rectTransform.Pos(4, h / 2, w - 8, 20);
        return soon.gameObject;
    }
}

/// <summary>
/// Turns the pages of the level grid: the page buttons, Page Up/Page Down, the pad's shoulder buttons and
/// the mouse wheel while the level screen is open. A keyboard or pad selection on a tile that goes out of
/// sight moves to the first tile of the new page.
/// </summary>
public sealed class LevelPager : Behaviour
{
    public UIManager menu;
    public LevelPage[] pages = Array.Empty<LevelPage>();
    /// <summary>The children of the level parent in order: the level tiles, then the tile after them.</summary>
    public GameObject[] cells = Array.Empty<GameObject>();
    public Text mapName, range, count;
    public Button previous, next;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public int page { get; private set; } = -1;

    /// <summary>The page that shows a cell (a level number, or the tile after the levels); 0 when out of range.</summary>
    public int PageOf(int cell)
    {
        for (int p = 0; p < pages.Length; p++)
            if (cell >= pages[p].First && cell < pages[p].First + pages[p].Count) return p;
        return cell == cells.Length - 1 && pages.Length > 0 ? pages.Length - 1 : 0;
    }

    public void Show(int p)
    {
        if (pages.Length == 0) return;
        p = Math.Clamp(p, 0, pages.Length - 1);
        page = p;
        var pg = pages[p];
        int last = cells.Length - 1;
        for (int i = 0; i < cells.Length; i++)
        {
            bool on = (i >= pg.First && i < pg.First + pg.Count) || (i == last && p == pages.Length - 1);
            if (cells[i] != null && cells[i].activeSelf != on) cells[i].SetActive(on);
        }
        if (mapName != null) mapName.text = pg.Map.Length > 0 ? pg.Map.ToUpperInvariant() : "LEVELS";
        if (range != null)
            range.text = pg.Count == 0 ? "MORE TO COME"
                : pg.Count == 1 ? string.Create(Inv, $"LEVEL {pg.First + 1}")
                : string.Create(Inv, $"LEVELS {pg.First + 1}-{pg.First + pg.Count}");
        if (count != null) count.text = string.Create(Inv, $"{p + 1} / {pages.Length}");
        if (previous != null) previous.interactable = p > 0;
        if (next != null) next.interactable = p < pages.Length - 1;
    }

    /// <summary>Shows the page <paramref name="step"/> pages on, as far as there are pages.</summary>
    public void Turn(int step)
    {
        int before = page;
        var es = EventSystem.current;
        var selected = es == null ? null : es.currentSelectedGameObject;
        Show(page + step);
        if (page == before || es == null) return;
        var first = cells.Length > 0 && pages[page].Count > 0 ? cells[pages[page].First] : null;
        bool onTile = selected != null && Array.IndexOf(cells, selected) >= 0;
        if (first != null && (onTile || selected == null && IsOpen)) es.firstSelectedGameObject = first;
        if (first != null && onTile) es.SelectForKeys(first);
        // A page button that switched off at the end hands the selection to the other one.
        if (selected != null && (selected == previous?.gameObject && !previous.interactable || selected == next?.gameObject && !next.interactable))
        {
            var other = selected == previous?.gameObject ? next : previous;
            if (other != null) es.SelectForKeys(other.gameObject);
        }
    }

    bool IsOpen => menu != null && menu.currentMenu == UIManager.LevelSelection
                   && menu.currentMenuGroup != null && menu.currentMenuGroup.interactable
                   && (menu.exitPanel == null || !menu.exitPanel.activeInHierarchy);

    protected override void Update()
    {
        if (!IsOpen) return;
        var pad = Input.gamepad;
        bool back = Input.GetKeyDown(KeyCode.PageUp) || (pad?.GetButtonDown(GamepadButton.LeftShoulder) ?? false);
        bool on = Input.GetKeyDown(KeyCode.PageDown) || (pad?.GetButtonDown(GamepadButton.RightShoulder) ?? false);
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel > 0f) back = true;
        else if (wheel < 0f) on = true;
        if (back) Turn(-1);
        else if (on) Turn(1);
    }
}
