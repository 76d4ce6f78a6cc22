using Breachline.Engine;

namespace Breachline.Game;

/// <summary>One row of the store: what it shows, what it costs, the item id its buy button passes, and the row's widgets.</summary>
public class Purchaseables
{
    public string name = "HK MP5";
    public string details = "Powerfull gun with high accuracy & damage";
    /// <summary>Price in cash.</summary>
    public int LocalValue;
    /// <summary>Item id that a purchase dispatches on (the store's item table).</summary>
    public string ProductID = "mp5";
    public Text nameTxt;
    public Text detaiksTxt;
    public Text localPriceTxt;
    public Button buyLocalBtn;
}
