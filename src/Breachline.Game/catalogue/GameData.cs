using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The level catalogue. The first copy created becomes <see cref="Instance"/> and lives for the whole
/// process; a copy in a scene that loads again removes itself, so every scene reads the same records.
/// </summary>
public class GameData : Behaviour
{
    /// <summary>Set on the scene object; read-only while playing.</summary>
    public Mission[] Missions = Array.Empty<Mission>();

    /// <summary>The surviving catalogue; empty until the first one is created, never cleared.</summary>
    public static GameData Instance;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
        else Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Callers keep the index in range; a wrong one is their error and throws.</summary>
    public Mission getSelectedMission(int _missionNumber) => Missions[_missionNumber];

    public Level getSelectedLevel(int _missionNumber, int _levelNumber) => Missions[_missionNumber].Levels[_levelNumber];
}
