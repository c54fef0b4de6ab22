namespace KickArena.Desktop.Tests;

/// <summary>A table of cases that talks to Linux itself (signals, its C library); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux";
        }
    }
}
