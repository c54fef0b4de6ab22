/*
 * Tests HandOverValues, which passes a value type to the next behaviour through an object
 * parameter. Hold stores a value per character and returns the parameter to send along; TryTake
 * gives that value out once, or unpacks a boxed value passed directly.
 */
using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Npc;

namespace KickArena.Tests.Characters;

public class HandOverValuesTests
{
    [Fact]
    public void EachCharacterTakesItsOwnCopyOnceAndALaterHoldDoesNotReachATakenOne()
    {
        var values = new HandOverValues<object, KickedNpcInfo>();
        var (a, b) = (new object(), new object());
        var parameter = values.Hold(a, new KickedNpcInfo(Vector3.UnitX));
        // One parameter object serves both characters, so the value is found by character and not
        // by the parameter.
        Assert.Same(parameter, values.Hold(b, new KickedNpcInfo(Vector3.UnitY)));
        values.Hold(a, new KickedNpcInfo(Vector3.UnitZ)); // replaces a's earlier one

        Assert.True(values.TryTake(a, parameter, out var taken));
        values.Hold(a, new KickedNpcInfo(-Vector3.UnitZ));
        // The newer hold for a leaves the taken value at UnitZ, since it was copied out.
        Assert.Equal(Vector3.UnitZ, taken.Direction);
        Assert.True(values.TryTake(b, parameter, out var other));
        Assert.Equal(Vector3.UnitY, other.Direction);
        Assert.False(values.TryTake(b, parameter, out _));
    }

    public static TheoryData<object?, bool> Parameters => new()
    {
        { new KickedNpcInfo(Vector3.UnitX), true }, // a boxed value handed over as it is
        { null, false },
        { "not a kick", false },
        { new HandOverValues<object, KickedNpcInfo>(), false }, // another behaviour's store
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void AnyParameterButABoxedValueOrThisStoreIsRefused(object? parameter, bool accepted)
    {
        var values = new HandOverValues<object, KickedNpcInfo>();
        var character = new object();
        // The held UnitY differs from the boxed UnitX, so the result shows which was used, and a
        // refusal must yield the default instead of the held value.
        values.Hold(character, new KickedNpcInfo(Vector3.UnitY));

        Assert.Equal(accepted, values.TryTake(character, parameter, out var info));
        Assert.Equal(accepted ? Vector3.UnitX : Vector3.Zero, info.Direction);
    }
}
