using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// A store row's owned state: a mark shown while the item's key says owned, and the price shown only while
/// the row's buy button is. It only reads; the store decides what is bought and which buttons go.
/// </summary>
public class OwnedMark : Behaviour
{
    /// <summary>The saved key of the row's item.</summary>
    public string key;
    public GameObject ownedMark;
    public GameObject priceTag;
    public GameObject buyButton;

    protected override void LateUpdate()
    {
        Show(ownedMark, PlayerPrefs.GetInt(key ?? "") == 1);
        if (buyButton != null) Show(priceTag, buyButton.activeSelf);
    }

    static void Show(GameObject go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
