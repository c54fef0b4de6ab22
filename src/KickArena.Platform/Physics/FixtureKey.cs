namespace KickArena.Platform.Physics;

/// <summary>A collider's footprint in its body's frame: what its fixture was built from.</summary>
internal readonly record struct FixtureKey(ShapeKind Kind, float X, float Y, float Angle, float A, float B)
{
    public bool Near(in FixtureKey o) =>
        Kind == o.Kind && Close(X, o.X) && Close(Y, o.Y) && Close(Angle, o.Angle) && Close(A, o.A) && Close(B, o.B);

    private static bool Close(float a, float b) => MathF.Abs(a - b) <= 1e-5f;
}
