/*
 * Counts the Highlighted events of the UISystem while the mouse crosses a live button, a disabled
 * one and a plain image.
 */
namespace Breachline.Engine.Tests.UI;

public class HighlightTests : UITest
{
    [Fact]
    public void A_control_coming_under_the_pointer_is_highlighted_once_and_a_disabled_one_or_a_plain_image_is_not()
    {
        var canvas = NewCanvas();
        var play = Box(canvas.transform, "Play", 100, 100, 200, 60).gameObject.AddComponent<Button>();
        var locked = Box(canvas.transform, "Locked", 100, 200, 200, 60).gameObject.AddComponent<Button>();
        locked.interactable = false;
        Box(canvas.transform, "Picture", 100, 300, 200, 60);
        var seen = new List<string>();
        Rt.GetSystem<UISystem>().Highlighted += s => seen.Add(s.name);

        // Enters Play, moves within it (no second event), crosses Locked at y 230 and Picture at y
        // 330, then enters Play anew: two events in all.
        In.MoveMouse(150, 130);
        Frame();
        In.MoveMouse(160, 135);
        Frame();
        In.MoveMouse(150, 230);
        Frame();
        In.MoveMouse(150, 330);
        Frame();
        In.MoveMouse(150, 130);
        Frame();

        Assert.Equal(new[] { "Play", "Play" }, seen);
    }
}
