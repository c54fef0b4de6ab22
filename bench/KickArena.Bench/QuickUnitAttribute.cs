namespace KickArena.Bench;

/// <summary>
/// Names what one operation of a benchmark is (with OperationsPerInvoke), so the quick run prints
/// "ns per component per frame" rather than a bare "ns/op".
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class QuickUnitAttribute : Attribute
{
    public QuickUnitAttribute(string operation) => Operation = operation;

    /// <summary>What one operation is, for example "component per frame".</summary>
    public string Operation { get; }

    /// <summary>
    /// Also print the median and the 99th percentile of single invocations (a frame's cost is
    /// judged by its slow frames, not only its mean).
    /// </summary>
    public bool Percentiles { get; init; }
}
