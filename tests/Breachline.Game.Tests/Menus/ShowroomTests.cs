/*
 * Opens the showroom from the main menu and by its build index, then works it with scripted input.
 * Showroom.Last gives access to the scene just built, so it must be read after Load().
 */
using Breachline.Engine;
using Breachline.Scenes;
using Breachline.Scenes.Menus;

namespace Breachline.Game.Tests.Menus;

public class ShowroomTests : MenuTest
{
    [Fact]
    public void The_main_menus_showroom_button_opens_the_showroom_and_Esc_goes_back()
    {
        Menu();
        var button = GameObject.Find("Showroom Button").GetComponent<Button>();

        button.onClick.Invoke();
        Frame();

        Assert.Equal(SceneList.ShowroomName, SceneManager.GetActiveScene().name);
        Assert.Equal(4, SceneManager.GetActiveScene().buildIndex);
        In.Press(KeyCode.Escape);
        Frame();
        In.Release(KeyCode.Escape);
        Frame();
        Assert.Equal(SceneMap.MainMenu, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_showroom_turns_its_displays_swings_its_view_on_a_drag_and_switches_its_weather()
    {
        Load(4);
        var p = Showroom.Last;

        Assert.Equal(5, p.Rotators.Count);
        Assert.Contains(p.Rotators, r => r is Rotate);
        Assert.Contains(p.Rotators, r => r is Rotate1);
        Assert.Contains(p.Rotators, r => r is SimpleRotation);
        // ToArray() takes the rotations now; a lazy query would read them after the frame and
        // compare each with itself.
        var before = p.Rotators.Select(r => r.transform.rotation).ToArray();
        Frame(0.5f);
        Assert.All(p.Rotators.Zip(before), x => Assert.NotEqual(x.Second, x.First.transform.rotation));

        // The pointer is placed a frame before the button goes down, so this first jump is not
        // part of the drag. Only the later move of a quarter of the screen width counts, and it
        // turns the view by 45 degrees.
        In.MoveMouse(200f, 400f);
        Frame();
        In.PressMouse(0);
        Frame();
        In.MoveMouse(200f + Breachline.Engine.Screen.width / 4f, 400f);
        Frame();
        Assert.InRange(p.View.yaw, 44.9f, 45.1f);
        In.ReleaseMouse(0);
        Frame();

        var w = p.Weather;
        Assert.True(w.effect1.activeSelf);
        Assert.False(w.effect2.activeSelf);
        // Choose(2) switches on the third and fourth effects together and turns the first off.
        w.Choose(2);
        Assert.Equal(new[] { false, false, true, true }, new[] { w.effect1.activeSelf, w.effect2.activeSelf, w.effect3.activeSelf, w.effect4.activeSelf });
    }
}
