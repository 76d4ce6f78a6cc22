/*
 * Checks what aiming does to the field of view, the look sensitivity, the scope overlay, the
 * crosshair and the gun model. The constructor builds a fresh player for each test, which then
 * switches to a slot, holds zoomHold and steps time until the zoom has settled. Slot 3 uses the
 * scope, slot 1 only its sights, and slot 2 has no zoom.
 */
namespace Breachline.Kits.Tests.Fps;

public sealed class WeaponZoomTests : WeaponTest
{
    public WeaponZoomTests() => BuildPlayer();

    [Fact]
    public void The_sniper_rifles_zoom_narrows_the_view_shows_the_scope_and_hides_the_gun()
    {
        Switch(3);
        var sniper = Current;
        // The counter keeps running, so the overlay shows up as an increase over this value.
        int drawnBefore = Screen.RectDraws;
        Input.zoomHold = true;
        Seconds(0.6f);
        Assert.True(sniper.isZoomed);
        Assert.Equal(15f, Rig.camera.fieldOfView, 1);
        Assert.Equal(0.25f, Rig.control.sensitivityScale);
        Assert.True(Weapons.scope.isShown);
        Assert.Equal(1f, Weapons.scope.amount);
        Assert.True(sniper.viewModel.hidden);
        Assert.False(Rig.player.crosshair.GetComponent<Breachline.Engine.Image>().enabled);
        // The overlay is drawn: the ring, the black sides and the reticle.
        Assert.True(Screen.RectDraws >= drawnBefore + 20, $"{Screen.RectDraws} rectangles, {drawnBefore} before");

        // Everything the zoom changed has to return to its starting value, not just the field of
        // view.
        Input.zoomHold = false;
        Seconds(0.6f);
        Assert.False(sniper.isZoomed);
        Assert.Equal(65f, Rig.camera.fieldOfView, 1);
        Assert.Equal(1f, Rig.control.sensitivityScale);
        Assert.False(Weapons.scope.isShown);
        Assert.Equal(0f, Weapons.scope.amount);
        Assert.False(sniper.viewModel.hidden);
        Assert.True(Rig.player.crosshair.GetComponent<Breachline.Engine.Image>().enabled);
    }

    [Fact]
    public void A_rifle_aims_down_its_sights_without_the_scope()
    {
        Switch(1);
        Input.zoomHold = true;
        Seconds(0.6f);
        Assert.Equal(40f, Rig.camera.fieldOfView, 1);
        Assert.False(Weapons.scope.isShown);
        Assert.False(Current.viewModel.hidden);
        Assert.Equal(1f, Current.viewModel.aimed);
    }

    [Fact]
    public void A_weapon_without_zoom_keeps_the_view()
    {
        Switch(2);
        Input.zoomHold = true;
        Seconds(0.5f);
        Assert.False(Current.isZoomed);
        Assert.Equal(65f, Rig.camera.fieldOfView, 1);
    }

    [Theory]
    [InlineData("reload")]
    [InlineData("switch")]
    public void Reloading_or_changing_weapons_leaves_the_scope(string what)
    {
        Switch(3);
        var sniper = Current;
        // A partly used magazine gives the reload something to do.
        sniper.bulletsLeft = 2;
        Input.zoomHold = true;
        Seconds(0.5f);
        Assert.True(Weapons.scope.isShown);
        if (what == "reload") Input.reloadPress = true;
        else Input.selectNextPress = true;
        // One frame with zoomHold still set: the scope must go as the action begins, not when it
        // ends.
        Frame();
        Assert.False(sniper.isZoomed);
        Assert.False(Weapons.scope.isShown);
        Assert.Equal(1f, Rig.control.sensitivityScale);
    }
}
