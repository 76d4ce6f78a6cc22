/*
 * Checks the desktop platform layer at three points: which addresses OpenURL refuses, how the
 * system opener's process is set up, and how Vibrate is passed on through a static counter and
 * event. No test here starts the opener.
 */
namespace Breachline.Desktop.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_http_and_https_addresses_are_opened(string url) =>
        Assert.False(new RaylibPlatform().OpenURL(url));

    [Fact]
    public void The_system_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        // The spaces, "$(" and ";" would mean something to a shell. One ArgumentList entry keeps
        // the address whole, and Arguments must stay empty because Process.Start refuses a start
        // info that fills both.
        const string url = "https://example.com/a b?q=1&r=$(rm -rf ~);x";
        Assert.True(Engine.SafeUrl.TryCanonical(url, out var canonical));
        var psi = RaylibPlatform.SystemOpener(canonical, "/usr/bin/xdg-open");
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { canonical }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        Assert.Equal("/usr/bin/xdg-open", psi.FileName);
    }

    [Fact]
    public void A_vibration_becomes_a_camera_shake_request()
    {
        // The counter is static and may already be above zero, so the test compares with its
        // earlier value.
        int before = RaylibPlatform.ShakeRequests, heard = 0;
        void Count() => heard++;
        RaylibPlatform.ShakeRequested += Count;
        try { new RaylibPlatform().Vibrate(); }
        finally { RaylibPlatform.ShakeRequested -= Count; }
        Assert.Equal(before + 1, RaylibPlatform.ShakeRequests);
        Assert.Equal(1, heard);
    }
}
