using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// A row of four buttons over the scene: "Rain", "Snow" and "Sand Storm" each switch on their effect and off
/// the other two; "Polar Lights" switches all three off. <see cref="effect4"/> is never touched.
/// </summary>
public class WeatherChanger : Behaviour
{
    public GameObject effect1, effect2, effect3, effect4;

    public static readonly string[] Labels = { "Rain", "Snow", "Sand Storm", "Polar Lights" };

    protected override void OnGUI()
    {
        GUILayout.Space(20f);
        GUILayout.BeginHorizontal();
        for (int i = 0; i < Labels.Length; i++)
            if (GUILayout.Button(Labels[i])) Choose(i);
        GUILayout.EndHorizontal();
    }

    /// <summary>What a click of button <paramref name="button"/> (0 "Rain" to 3 "Polar Lights") does.</summary>
    public void Choose(int button)
    {
        Set(effect1, button == 0);
        Set(effect2, button == 1);
        Set(effect3, button == 2);
    }

    static void Set(GameObject go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
