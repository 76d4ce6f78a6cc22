using Breachline.Engine;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>Requests the weapons turn down, made with the keys, and what the screen then says.</summary>
public sealed class RefusalHandPlayTests : HandPlayTest
{
    string Notice => Rt.GetSystem<ScreenNotice>().Text;

    [Theory]
    [InlineData(KeyCode.G, "No grenades: buy them in the Armory")]
    [InlineData(KeyCode.Alpha6, "You do not carry that weapon")]
    [InlineData(KeyCode.R, "Magazine full")]
    public void A_refused_key_press_says_why(KeyCode key, string expected)
    {
        BeginPlaying();
        Wait(1f);
        Assert.Null(Notice);

        Tap(key);
        Frames(2);

        Assert.Equal(expected, Notice);
    }
}
