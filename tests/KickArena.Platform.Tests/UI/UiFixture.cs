using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using KickArena.Platform.UI;

namespace KickArena.Platform.Tests.UI;

/// <summary>A headless engine with a scripted screen and pointers, and helpers that build UI elements.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 800, int height = 600, Action<UiFixture>? build = null)
    {
        Backend = new ScriptedInputBackend(width, height);
        Host = new TestHost();
        Host.Engine.Input.SetBackend(Backend);
        Host.Build(e =>
        {
            Canvas = e.CreateObject("Canvas").AddComponent<Canvas>();
            build?.Invoke(this);
        });
        Host.Step();
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public ScriptedInputBackend Backend { get; }

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>An element of <paramref name="size"/> canvas units centred at <paramref name="center"/> (from the parent's bottom left).</summary>
    public static RectTransform Element(Engine engine, string name, SceneObject parent, Vector2 center, Vector2 size)
    {
        var rt = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return rt;
    }

    public Image Image(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var rt = Element(Engine, name, parent ?? Canvas.SceneObject, center, size);
        return rt.SceneObject.AddComponent<Image>();
    }

    public Button Button(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var image = Image(name, center, size, parent);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>Moves the mouse to <paramref name="at"/> with the left button held or not, then runs a frame.</summary>
    public void Mouse(Vector2 at, bool held)
    {
        Backend.MoveMouse(at);
        Backend.SetMouseButton(0, held);
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Mouse(at, held: true);
        Mouse(at, held: false);
    }

    public void Dispose() => Host.Dispose();
}
