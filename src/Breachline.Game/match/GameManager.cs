using System.Collections;
using System.Globalization;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The referee of one level: counts the kills still needed, keeps the player's last reported health,
/// turns them into "completed" or "failed" and hands those to the in-level controller. It also asks for
/// slow motion on the last kill and starts the free-mode waves.
/// </summary>
public class GameManager : Behaviour, Breachline.Kits.Fps.IPlayerHealthListener
{
    /// <summary>The scene's referee; the first copy wins.</summary>
    public static GameManager instance;

    public GameState gameState;
    public GameplayController gamePlayConrtroller;
    /// <summary>The catalogue record of the level being played.</summary>
    public Level currentLevel;
    /// <summary>Last health reported by the player (100 is full).</summary>
    public float playerHealth = 100f;
    /// <summary>Enemy source objects of the free-mode waves.</summary>
    public GameObject prefab1, prefab2, prefab3;
    /// <summary>Free-mode spawn points: 0 for prefab1, 1 for prefab2, 2 for prefab3.</summary>
    public Transform[] EnemyTransform = Array.Empty<Transform>();
    /// <summary>Latch of the free-mode trigger for a player who finished the tutorial.</summary>
    public bool once = true;
    /// <summary>Kills still needed to complete the level.</summary>
    public int totalTarget;

    /// <summary>Real seconds of slow motion after the last needed kill.</summary>
    public const float LastKillSlowMotion = 3f;

    // A level pays its reward once per play: later checks in the Completed state (more damage, the end
    // of slow motion, a resume and another kill) must not run the completion again.
    bool _completionRun;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        gamePlayConrtroller = FindObjectOfType<GameplayController>();
        gameState = GameState.Gameplay;
    }

    /// <summary>Called once by the in-level controller with the selected level, before its first frame.</summary>
    public void setCurrentLevel(Level lvl)
    {
        currentLevel = lvl;
        Debug.Log($"{lvl} Level");
        if (lvl == null) return;
        totalTarget = lvl.target;
        // The player is shown the kills still needed: the target itself, never one more.
        if (gamePlayConrtroller != null) gamePlayConrtroller.updateTargetTxt(Math.Max(0, totalTarget), totalTarget);
    }

    /// <summary>Every enemy calls this at its death.</summary>
    public void updateTerroristKills()
    {
        if (totalTarget == 1)
        {
            var input = FindObjectOfType<InputControl>();
            if (input != null) input.allowSlomoEffetct(true, LastKillSlowMotion);
        }
        totalTarget--;
        if (totalTarget <= 0 && gameState != GameState.Completed) gameState = GameState.Completed;
        // Kills past the target (free-mode waves) keep counting below zero; the text stops at 0.
        if (gamePlayConrtroller != null) gamePlayConrtroller.updateTargetTxt(Math.Max(0, totalTarget), totalTarget);
    }

    /// <summary>The player reports its remaining hit points after every hit it takes.</summary>
    public void setPlayerHealth(float remainingHealth)
    {
        playerHealth = remainingHealth;
        if (gamePlayConrtroller != null) gamePlayConrtroller.SetPlayerHealth(playerHealth);
        // The player takes no hits below 1 hit point and dies there, so the match ends there too.
        if (playerHealth < 1f)
        {
            if (gamePlayConrtroller != null) gamePlayConrtroller.SetPlayerHealth(0f);
            // A fatal hit after the last needed kill still wins the level.
            if (totalTarget <= 0) { if (gameState != GameState.Completed) gameState = GameState.Completed; }
            else if (gameState != GameState.Failed) gameState = GameState.Failed;
        }
        CheckGameStatus();
    }

    /// <summary>Runs the end path the match state calls for: failure on every call, completion once.</summary>
    public void CheckGameStatus()
    {
        if (gamePlayConrtroller == null) return;
        if (gameState == GameState.Failed)
        {
            gamePlayConrtroller.LevelFailed();
        }
        else if (gameState == GameState.Completed && !_completionRun)
        {
            _completionRun = true;
            gamePlayConrtroller.LevelCompleted();
        }
    }

    // The free-mode trigger: waves after the tutorial's grenade lesson, or at once for a player who finished the tutorial.
    // Either waits for the briefing to close: a hunting wave would otherwise shoot a player still reading it.
    protected override void Update()
    {
        if (BriefingUp) return;
        if (PlayerPrefs.GetInt(SavedKeys.freemode) == 1 && GameplayController.freeModeOn)
        {
            GameplayController.freeModeOn = false;
            StartCoroutine(InstantiateEnemy());
            Debug.Log("papapapapapa");
            return;
        }
        if (PlayerPrefs.GetInt(SavedKeys.freemode) == 1 && PlayerPrefs.GetInt(SavedKeys.TutorialEnd) == 2 && once)
        {
            once = false;
            StartCoroutine(InstantiateEnemy());
            Debug.Log("sasasasasasa");
        }
    }

    /// <summary>The level's objective panel is still up: the player has not started yet.</summary>
    public bool BriefingUp => gamePlayConrtroller != null && gamePlayConrtroller._levelObjectivePanel != null
                       && gamePlayConrtroller._levelObjectivePanel.activeInHierarchy;

    /// <summary>
    /// Free-mode waves: while the wave number does not exceed the kills still needed, one enemy at each
    /// spawn point at 2, 10 and 22 seconds of game time into the wave.
    /// </summary>
    public IEnumerator InstantiateEnemy()
    {
        Debug.Log(totalTarget.ToString(CultureInfo.InvariantCulture) + "Total Target");
        for (int i = 1; i <= totalTarget; i++)
        {
            yield return new WaitForSeconds(2f);
            Spawn(prefab1, 0);
            yield return new WaitForSeconds(8f);
            if (i <= totalTarget) Spawn(prefab2, 1);
            if (i <= totalTarget)
            {
                yield return new WaitForSeconds(12f);
                Spawn(prefab3, 2);
            }
        }
    }

    /// <summary>Told of every wave enemy as it enters, with its spawn point (the HUD announces it).</summary>
    public Action<GameObject, int> onEnemySpawned;

    void Spawn(GameObject source, int point)
    {
        var at = EnemyTransform[point];
        var copy = Instantiate(source, at.position, at.rotation);
        onEnemySpawned?.Invoke(copy, point);
    }
}
