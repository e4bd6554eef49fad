using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Tests.App;

public sealed class WindowSizeFollowerTests
{
    [Fact]
    public void A_window_the_player_resizes_becomes_the_settings_size_and_a_size_picked_in_the_settings_goes_to_the_window()
    {
        var s = new DesktopSettings();
        var follow = new WindowSizeFollower(s, 1280, 720);
        Assert.Null(follow.Update(1280, 720));

        // Dragged to 1500 x 800: the Resolution row says so, and nothing is pushed back at the window.
        Assert.Null(follow.Update(1500, 800));
        Assert.Equal((1500, 800), (s.Width, s.Height));
        Assert.Null(follow.Update(1500, 800));

        // Picked in the settings: applied once; the window arriving at it over the next frames is no drag.
        s.Width = 1920; s.Height = 1080;
        Assert.Equal((WindowMode.Windowed, 1920, 1080), follow.Update(1500, 800));
        Assert.Null(follow.Update(1500, 800));
        Assert.Null(follow.Update(1920, 1080));
        Assert.Equal((1920, 1080), (s.Width, s.Height));
    }

    [Theory]
    [InlineData(WindowMode.Fullscreen)]
    [InlineData(WindowMode.Borderless)]
    public void A_full_screen_window_s_size_is_the_monitor_s_and_never_becomes_the_settings_size(WindowMode mode)
    {
        var s = new DesktopSettings { WindowMode = mode };
        var follow = new WindowSizeFollower(s, 1280, 720);
        Assert.Null(follow.Update(2560, 1440));
        Assert.Equal((1280, 720), (s.Width, s.Height));
    }

    [Fact]
    public void The_command_line_s_size_is_left_alone_until_the_window_or_the_settings_change()
    {
        var s = new DesktopSettings();
        var follow = new WindowSizeFollower(s, 1024, 768); // --width 1024 --height 768 over stored 1280 x 720
        for (int i = 0; i < 3; i++) Assert.Null(follow.Update(1024, 768));
        Assert.Equal((1280, 720), (s.Width, s.Height));
    }
}
