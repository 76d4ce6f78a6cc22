#pragma warning disable CS8981 // the classes keep the names the scenes bind to
using Breachline.Engine;
using Breachline.Kits.Touch;

namespace Breachline.Game;

/// <summary>Removes its object <see cref="_timeToDestroy"/> seconds of game time after it starts.</summary>
public class destroyedTimer : Behaviour
{
    public float _timeToDestroy = 2f;

    protected override void Start() => Destroy(gameObject, _timeToDestroy);
}

/// <summary>The quit button of a demo scene.</summary>
// The component's name is the one scenes bind to, lower case as it stands.
#pragma warning disable CS8981
public class closedemo : Behaviour
#pragma warning restore CS8981
{
    public void CloseDemo() => Runtime.Current?.Platform.Quit();
}

/// <summary>Switches the on-screen controls' UI mode (a scene switch); does nothing in a scene without them.</summary>
public class UICompatibility : Behaviour
{
    public void SetCompatibility(bool value)
    {
        var controls = TouchControls.Instance;
        if (controls != null) controls.SetUIMode(value);
    }
}

/// <summary>Loads a scene by its name, replacing the loaded ones (a scene button).</summary>
public class LoadExamples : Behaviour
{
    public void LoadExample(string level) => SceneManager.LoadScene(level);
}

/// <summary>A dust effect's holder; it notices trigger entries and does nothing with them.</summary>
public class Dust : Behaviour
{
    protected override void OnTriggerEnter(Collider other) { }
}

/// <summary>Marks a ball prop; no behaviour.</summary>
public class Ball : Behaviour { }

/// <summary>Marks a weapon or armour display; no behaviour.</summary>
public class ManagerWeaponOrArmour : Behaviour { }
