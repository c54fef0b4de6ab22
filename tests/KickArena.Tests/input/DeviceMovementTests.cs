/*
 * Checks how DeviceMovement.Read turns keys and the left gamepad stick into one movement vector of
 * length at most 1. Each test scripts a backend, steps the host once so that the engine's input
 * takes up the new state, and then reads.
 */
using System.Numerics;
using KickArena.Input;
using KickArena.Platform.Input;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Input;

public sealed class DeviceMovementTests
{
    private const float D = 0.70710677f;

    /// <summary>
    /// Held keys, then the expected X and Y. Opposites cancel before normalising, so A, D and W
    /// give a full (0, 1). Two keys for one direction count once: W, Up and S give 0, where a plain
    /// sum would give 1.
    /// </summary>
    public static TheoryData<Key[], float, float> Keys => new()
    {
        { [], 0f, 0f },
        { [Key.D], 1f, 0f },
        { [Key.LeftArrow], -1f, 0f },
        { [Key.W], 0f, 1f },
        { [Key.DownArrow], 0f, -1f },
        { [Key.W, Key.D], D, D },
        { [Key.UpArrow, Key.A], -D, D },
        { [Key.S, Key.LeftArrow], -D, -D },
        { [Key.A, Key.D], 0f, 0f },
        { [Key.A, Key.D, Key.W], 0f, 1f },
        { [Key.W, Key.S, Key.UpArrow], 0f, 0f },
        { [Key.D, Key.RightArrow], 1f, 0f },
        { [Key.W, Key.S, Key.A, Key.D], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void OppositeKeysCancelAndDiagonalsAreNormalised(Key[] held, float x, float y)
    {
        var (host, backend) = Host();
        using (host)
        {
            foreach (var k in held)
            {
                backend.SetKey(k, true);
            }

            host.Step();
            var v = DeviceMovement.Read(host.Engine.Input);
            Assert.Equal(x, v.X, 6);
            Assert.Equal(y, v.Y, 6);
            // The small margin allows for float rounding in the normalised diagonals.
            Assert.True(v.Length() <= 1f + 1e-6f);
        }
    }

    /// <summary>
    /// (0.5, 0.25) is inside the circle and passes unchanged; (1, 1) has length 1.41 and is scaled
    /// back to it. One non-finite axis puts both axes to rest, even when the other is a valid 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.5f, 0.25f)]
    [InlineData(1f, 1f, D, D)]
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f, 0f)]
    public void TheStickStaysInTheUnitCircleAndNonFiniteReadsAsRest(float sx, float sy, float x, float y)
    {
        var (host, backend) = Host();
        using (host)
        {
            backend.SetGamepadAxis(GamepadAxis.LeftStickX, sx);
            backend.SetGamepadAxis(GamepadAxis.LeftStickY, sy);
            host.Step();
            var v = DeviceMovement.Read(host.Engine.Input);
            Assert.Equal(x, v.X, 5);
            Assert.Equal(y, v.Y, 5);
        }
    }

    [Fact]
    public void KeysThatSteerWinOverTheStick()
    {
        var (host, backend) = Host();
        using (host)
        {
            backend.SetGamepadAxis(GamepadAxis.LeftStickX, -0.8f);
            backend.SetKey(Key.W, true);
            host.Step();
            Assert.Equal(new Vector2(0f, 1f), DeviceMovement.Read(host.Engine.Input));
            // W and S cancel to zero, so no key steers and the stick's -0.8 comes through although
            // keys are held.
            backend.SetKey(Key.S, true);
            host.Step();
            Assert.Equal(new Vector2(-0.8f, 0f), DeviceMovement.Read(host.Engine.Input));
        }
    }

    /// <summary>
    /// Returns a host that reads from the scripted backend; the caller must dispose the host.
    /// </summary>
    private static (TestHost Host, ScriptedInputBackend Backend) Host()
    {
        var host = new TestHost();
        var backend = new ScriptedInputBackend();
        host.Engine.Input.SetBackend(backend);
        return (host, backend);
    }
}
