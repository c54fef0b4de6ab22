using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Rendering;

/// <summary>
/// What the renderer draws: the enabled renderers, cameras and lights of the running scene, in
/// the order they were enabled, plus the scene's ambient light and clear colour. A module with
/// no part in the frame loop: the renderers fill it, the desktop reads it.
/// </summary>
public sealed class RenderRegistry : EngineModule
{
    // Enable order is kept; a renderer that leaves leaves a hole, squeezed out when the list is
    // next read. An arena of thousands of pieces is handed back oldest first, and taking each
    // out of the front at once would move the whole list every time.
    private readonly List<MeshRenderer> _renderers = new();
    private int _rendererHoles;
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f);

    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            if (_rendererHoles > 0)
            {
                SqueezeRenderers();
            }

            return _renderers;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The camera the game is seen through: the enabled one with the highest depth, the first enabled on a tie.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (best is null || c.Depth > best.Depth)
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The first enabled directional light, or none.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(MeshRenderer r)
    {
        if (r.RegistryIndex < 0)
        {
            // Squeezed here too once the holes are half the list: a run that never draws (headless)
            // never reads the list, and its holes would pile up with every pooled copy woken.
            if (_rendererHoles > 0 && _rendererHoles * 2 >= _renderers.Count)
            {
                SqueezeRenderers();
            }

            r.RegistryIndex = _renderers.Count;
            _renderers.Add(r);
        }
    }

    internal void Remove(MeshRenderer r)
    {
        var index = r.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        r.RegistryIndex = -1;
        if (index == _renderers.Count - 1)
        {
            // A pooled copy is woken when it is made and put away at once: the newest leaves.
            _renderers.RemoveAt(index);
        }
        else
        {
            _renderers[index] = null!;
            _rendererHoles++;
        }
    }

    private void SqueezeRenderers()
    {
        var kept = 0;
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i] is { } r)
            {
                r.RegistryIndex = kept;
                _renderers[kept++] = r;
            }
        }

        _renderers.RemoveRange(kept, _renderers.Count - kept);
        _rendererHoles = 0;
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);
}
