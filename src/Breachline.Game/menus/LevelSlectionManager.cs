using System.Collections;
using System.Globalization;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// A selection highlighter a level-selection screen may carry: lights one highlight per level, plays a
/// sound on a pick, and lights the saved <c>unlockNum</c> level first.
/// </summary>
public class LevelSlectionManager : Behaviour
{
    public AudioClip selectSound;
    AudioSource audi;
    /// <summary>One highlight per level number.</summary>
    public GameObject[] imageButton = Array.Empty<GameObject>();
    /// <summary>Level number highlighted first.</summary>
    public static int indexLevel;
    int firstUnlock;
    bool once = true;
    Level _selectedLevel;

    /// <summary>The record of the level last picked, or null.</summary>
    public Level selectedLevel => _selectedLevel;
    /// <summary>True until the delayed first highlight has run.</summary>
    public bool waitingForFirstHighlight => once;

    bool _firstFrameSeen;

    protected override void Start()
    {
        Debug.Log("Load selection");
        audi = gameObject.GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (_firstFrameSeen) return;
        _firstFrameSeen = true;
        StartCoroutine(FirstHighlight());
    }

    IEnumerator FirstHighlight()
    {
        yield return new WaitForSeconds(0.5f);
        firstUnlock = PlayerPrefs.GetInt(SavedKeys.unlockNum);
        if (firstUnlock >= 0 && firstUnlock < imageButton.Length && imageButton[firstUnlock] != null) imageButton[firstUnlock].SetActive(true);
        indexLevel = firstUnlock;
        once = false;
    }

    public void LevelSelectionButtons(int any)
    {
        for (int i = 0; i < imageButton.Length; i++)
        {
            if (imageButton[i] == null) continue;
            imageButton[i].SetActive(i == any);
            if (i != any) continue;
            if (GameData.Instance != null) _selectedLevel = GameData.Instance.getSelectedLevel(0, any);
            if (audi != null && selectSound != null) audi.PlayOneShot(selectSound, 1f);
            Debug.Log("level " + any.ToString(CultureInfo.InvariantCulture));
            Debug.Log(_selectedLevel);
            Debug.Log("index level " + indexLevel.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Back to the main menu.</summary>
    public void PlayButton() => SceneManager.LoadScene(SceneMap.MainMenu);
}

/// <summary>Lock overlays of a level-selection screen, from the saved <c>unlockNum</c>: every level above it is locked.</summary>
public class LockedLevels : Behaviour
{
    /// <summary>One overlay per level number, level 0 included.</summary>
    public GameObject[] locks = Array.Empty<GameObject>();

    protected override void Start()
    {
        for (int i = 0; i < locks.Length; i++)
            if (locks[i] != null) locks[i].SetActive(i > PlayerPrefs.GetInt(SavedKeys.unlockNum));
    }
}
