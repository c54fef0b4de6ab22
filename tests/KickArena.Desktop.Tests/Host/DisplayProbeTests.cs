/*
 * Feeds log messages to DisplayProbe.OpeningWatch and checks what Failure returns: a reason when
 * the message means that no window will open, null otherwise. The tests open no window, because a
 * watch is built from a display name and is given only strings. A watch remembers errors between
 * calls, so the order in which messages reach one instance matters.
 */
using KickArena.Desktop.Host;

namespace KickArena.Desktop.Tests.Host;

public sealed class DisplayProbeTests
{
    /// <summary>Which of GLFW's errors, as raylib passes them on, leave no window (the run ends on them) and which the window survives.</summary>
    [Theory]
    [InlineData("raylib: GLFW: Error: 65550 Description: X11: Failed to open display :9", "cannot connect to the X display ':9'")]
    [InlineData("raylib: GLFW: Error: 65542 Description: GLX: GLX extension not found", "the X display ':9' offers no OpenGL (GLX) the game can use (GLX: GLX extension not found)")]
    [InlineData("raylib: GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "the X display ':9' cannot make an OpenGL 3.3 core context (GLX: Failed to create context: GLXBadFBConfig)")]
    [InlineData("raylib: GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "the X display ':9' offers no double-buffered RGBA OpenGL configuration (GLX: Failed to find a suitable GLXFBConfig)")]
    [InlineData("raylib: GLFW: Error: 65544 Description: X11: Failed to set window title", null)]
    [InlineData("raylib: GLFW: Error: 65547 Description: X11: Standard cursor shape unavailable", null)]
    [InlineData("raylib: GLFW: Error: many Description: X11: Failed to open display :9", null)]
    [InlineData("raylib: GLFW: Error: 65550", null)]
    [InlineData("raylib: TEXTURE: Failed to load texture", null)]
    public void AnErrorThatLeavesNoWindowGivesTheReason(string message, string? reason)
    {
        // A new watch for each row keeps one row's error out of the next. A code that is not a
        // number and a code without a description must both give null, not an exception.
        Assert.Equal(reason, new DisplayProbe.OpeningWatch(":9").Failure(message));
    }

    [Fact]
    public void RaylibSayingTheWindowFailedGivesTheLastErrorGlfwReported()
    {
        var watch = new DisplayProbe.OpeningWatch(":9");
        // No error has been reported yet, so the reason carries no detail in brackets.
        Assert.Equal("the window system refused a window on ':9'", watch.Failure("raylib: GLFW: Failed to initialize GLFW"));
        // This error is no failure by itself, but its description is kept and fills the brackets
        // of the next reason.
        Assert.Null(watch.Failure("raylib: GLFW: Error: 65544 Description: X11: Failed to create window"));
        Assert.Equal("the window system refused a window on ':9' (X11: Failed to create window)", watch.Failure("raylib: GLFW: Failed to initialize Window"));
    }
}
