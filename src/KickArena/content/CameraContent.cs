using KickArena.Camera;

namespace KickArena.Content;

/// <summary>
/// The validated camera content: the behaviours in priority order and the catalogue of named
/// follow views that other content refers to.
/// </summary>
public sealed class CameraContent
{
    /// <summary>The content file of the camera behaviours and views.</summary>
    public const string CameraFile = "camera.json";

    /// <summary>The camera behaviours, in priority order.</summary>
    public required IReadOnlyList<CameraBehaviour> Behaviours { get; init; }

    /// <summary>The named follow views.</summary>
    public required IReadOnlyList<CameraView> Views { get; init; }

    /// <summary>How the follow views lean toward the fight (its numbers; each scene makes its own, see <see cref="CreateLookAhead"/>).</summary>
    public required CameraLookAhead LookAhead { get; init; }

    /// <summary>A fresh lean with the authored numbers, leaning toward <paramref name="focus"/>.</summary>
    public CameraLookAhead CreateLookAhead(ICameraFocus? focus) => new()
    {
        Distance = LookAhead.Distance,
        Radius = LookAhead.Radius,
        Share = LookAhead.Share,
        SmoothSeconds = LookAhead.SmoothSeconds,
        Focus = focus,
    };

    /// <summary>The view of a name, if the catalogue has one.</summary>
    public bool TryGetView(string name, out CameraView view)
    {
        foreach (var v in Views)
        {
            if (string.Equals(v.Name, name, StringComparison.Ordinal))
            {
                view = v;
                return true;
            }
        }

        view = null!;
        return false;
    }

    /// <summary>The view of a name; content that names views checks them at load, so a miss here is a bug.</summary>
    public CameraView View(string name) =>
        TryGetView(name, out var view)
            ? view
            : throw new KeyNotFoundException($"The camera view '{name}' is not in {ContentDirectory.DisplayName(CameraFile)}.");

    /// <summary>A behaviour manager over the authored behaviours, for a camera manager and its interpolator.</summary>
    public CameraBehaviourManager CreateBehaviourManager()
    {
        var behaviours = new CameraBehaviour[Behaviours.Count];
        for (var i = 0; i < behaviours.Length; i++)
        {
            behaviours[i] = Behaviours[i];
        }

        return new CameraBehaviourManager(behaviours);
    }
}
