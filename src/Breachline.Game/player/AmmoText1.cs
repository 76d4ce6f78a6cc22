using System.Globalization;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// A text readout of an ammunition count (<see cref="ammoGui2"/>), rewritten only when a value or the screen width
/// changed. While <see cref="showMags"/> is set it writes nothing and the text keeps what the scene gave it.
/// </summary>
public class AmmoText1 : Behaviour
{
    /// <summary>Set from outside; the readout shows the second.</summary>
    public int ammoGui, ammoGui2;
    public bool showMags = true;
    /// <summary>Last values shown; the start value forces a refresh on the first frame.</summary>
    public int oldAmmo = -512, oldAmmo2 = -512;
    public Color textColor;
    public float horizontalOffset = 0.95f, verticalOffset = 0.075f;
    public float horizontalOffsetAmt = 0.78f, verticalOffsetAmt = 0.1f;
    public float fontScale = 0.032f;
    public Text guiTextComponent;
    /// <summary>Screen width at the last write.</summary>
    public float oldWidth;

    protected override void OnEnable()
    {
        horizontalOffsetAmt = horizontalOffset;
        verticalOffsetAmt = verticalOffset;
        guiTextComponent = GetComponent<Text>();
        oldAmmo = oldAmmo2 = -512;
        oldWidth = Screen.width;
    }

    protected override void Update()
    {
        if (ammoGui == oldAmmo && ammoGui2 == oldAmmo2 && Screen.width == oldWidth) return;
        if (!showMags && guiTextComponent != null) guiTextComponent.text = "Ammo : " + ammoGui2.ToString(CultureInfo.InvariantCulture);
        oldAmmo = ammoGui;
        oldAmmo2 = ammoGui2;
        oldWidth = Screen.width;
    }
}
