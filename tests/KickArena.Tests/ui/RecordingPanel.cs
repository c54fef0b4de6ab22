using KickArena.UI;

namespace KickArena.Tests.UI;

/// <summary>A panel that logs its hooks into a shared list and takes a set number of frames to show and to hide.</summary>
internal sealed class RecordingPanel : Panel
{
    private int _showLeft;
    private int _hideLeft;

    /// <summary>Where the hooks are logged; none keeps the panel silent (and allocation-free).</summary>
    public List<string>? Log { get; set; }

    /// <summary>Frames a gradual show takes (1: complete at the first step).</summary>
    public int ShowFrames { get; set; } = 1;

    /// <summary>Frames a gradual hide takes.</summary>
    public int HideFrames { get; set; } = 1;

    private string Name => SceneObject.Name;

    protected override void UpdateProcessing() => Log?.Add($"{Name}.Update");

    protected override void BeginShowProcess()
    {
        _showLeft = ShowFrames;
        Log?.Add($"{Name}.BeginShow");
    }

    protected override void BeginHideProcess()
    {
        _hideLeft = HideFrames;
        Log?.Add($"{Name}.BeginHide");
    }

    protected override void InstantlyShow() => Log?.Add($"{Name}.InstantlyShow");

    protected override void ShowProcess(out bool panelIsShownToEnd)
    {
        Log?.Add($"{Name}.ShowStep");
        panelIsShownToEnd = --_showLeft <= 0;
    }

    protected override void HideProcess(out bool panelIsHiddenToEnd)
    {
        Log?.Add($"{Name}.HideStep");
        panelIsHiddenToEnd = --_hideLeft <= 0;
    }
}
