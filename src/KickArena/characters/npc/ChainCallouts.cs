using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;
using RenderCamera = KickArena.Platform.Rendering.Camera;

namespace KickArena.Characters.Npc;

/// <summary>
/// A small "x2", "x3" over a body that goes down as part of a chain: a kill that follows the
/// previous one within <see cref="window"/> seconds of game time (the body a kicked one strikes,
/// or the next kick of a quick run) counts on from it. The callout rises and fades over the body,
/// following it while it flies.
/// The labels are made once and reused; nothing is allocated while they show.
/// </summary>
public sealed class ChainCallouts : Component
{
    /// <summary>The highest count with its own text; longer chains show this one.</summary>
    public const int MaxCount = 20;

    /// <summary>How many callouts show at once at most (the oldest gives way).</summary>
    public const int Slots = 6;

    /// <summary>Whose NPCs are watched.</summary>
    [Authored]
    public NpcManager? npcManager;

    /// <summary>The camera the bodies are seen through.</summary>
    [Authored]
    public RenderCamera? renderCamera;

    /// <summary>The labels, made by <see cref="Create"/>.</summary>
    [Authored]
    public Text[] labels = [];

    /// <summary>A dark copy behind each label, a little down and to the right, so it reads over bright bodies.</summary>
    [Authored]
    public Text[] shadows = [];

    /// <summary>Seconds of game time within which a kill continues the chain.</summary>
    [Authored]
    public float window = 1f;

    /// <summary>Seconds a callout shows.</summary>
    [Authored]
    public float lifeTime = 0.9f;

    /// <summary>Canvas units a callout rises over its life.</summary>
    [Authored]
    public float rise = 40f;

    /// <summary>Height above the body's feet the callout starts at, world units.</summary>
    [Authored]
    public float height = 2.2f;

    [Authored]
    public float fontSize = 40f;

    [Authored]
    public Color color = Color.White;

    private static readonly string[] s_texts = BuildTexts();

    private readonly Vector3[] _where = new Vector3[Slots];
    private readonly NpcPresenter?[] _over = new NpcPresenter?[Slots];
    private readonly float[] _born = new float[Slots];
    private NpcPresenter?[] _known = [];
    private bool[] _alive = [];
    private int _next;
    private int _chain;
    private float _lastKill = float.NegativeInfinity;

    /// <summary>The count of the chain so far (0 before the first kill).</summary>
    public int Chain => _chain;

    /// <summary>The callouts showing now.</summary>
    public int Showing { get; private set; }

    /// <summary>
    /// Makes the callouts over the whole of <paramref name="canvasArea"/> (a rectangle stretched
    /// over the screen), watching <paramref name="npcs"/> through <paramref name="camera"/>.
    /// </summary>
    public static ChainCallouts Create(Engine engine, SceneObject canvasArea, NpcManager npcs, RenderCamera camera, ChainCalloutInfo info)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvasArea);
        ArgumentNullException.ThrowIfNull(info);
        var holder = engine.CreateObject("Chain callouts", canvasArea);
        var area = holder.AddComponent<RectTransform>();
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        area.sizeDelta = Vector2.Zero;
        var labels = new Text[Slots];
        var shadows = new Text[Slots];
        for (var i = 0; i < Slots; i++)
        {
            shadows[i] = Label(engine, holder, "Callout shadow", info.FontSize);
            labels[i] = Label(engine, holder, "Callout", info.FontSize);
        }

        var callouts = holder.AddComponent<ChainCallouts>();
        callouts.npcManager = npcs;
        callouts.renderCamera = camera;
        callouts.labels = labels;
        callouts.shadows = shadows;
        callouts.window = info.Window;
        callouts.lifeTime = info.LifeTime;
        callouts.rise = info.Rise;
        callouts.height = info.Height;
        callouts.fontSize = info.FontSize;
        callouts.color = info.Color;
        return callouts;
    }

    private static Text Label(Engine engine, SceneObject holder, string name, float size)
    {
        var obj = engine.CreateObject(name, holder);
        var rect = obj.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(size * 3f, size * 1.4f);
        var text = obj.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        obj.SetActive(false);
        return text;
    }

    protected override void LateUpdate()
    {
        var now = Engine.Time.GameTime;
        Watch(now);
        Showing = 0;
        for (var i = 0; i < labels.Length && i < Slots; i++)
        {
            Place(i, now);
        }
    }

    private void Watch(float now)
    {
        if (npcManager is null)
        {
            return;
        }

        var npcs = npcManager.NpcPresenters;
        if (_known.Length < npcs.Count)
        {
            // More NPCs than ever before: grows at a level's spawn, not while they fall.
            Array.Resize(ref _known, npcs.Count);
            Array.Resize(ref _alive, npcs.Count);
        }

        for (var i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i];
            var alive = npc.IsAlive;
            if (!ReferenceEquals(_known[i], npc))
            {
                _known[i] = npc;
                _alive[i] = alive;
                continue;
            }

            if (_alive[i] && !alive)
            {
                Killed(npc, now);
            }

            _alive[i] = alive;
        }
    }

    private void Killed(NpcPresenter npc, float now)
    {
        _chain = now - _lastKill <= window ? _chain + 1 : 1;
        _lastKill = now;
        if (_chain < 2)
        {
            return;
        }

        var slot = _next;
        _next = (_next + 1) % Slots;
        _where[slot] = npc.SceneObject.Position;
        _over[slot] = npc;
        _born[slot] = now;
        var text = s_texts[Math.Min(_chain, MaxCount)];
        if (slot < labels.Length)
        {
            labels[slot].text = text;
        }

        if (slot < shadows.Length)
        {
            shadows[slot].text = text;
        }
    }

    private void Place(int slot, float now)
    {
        var label = labels[slot];
        var age = now - _born[slot];
        var showing = label.text.Length > 0 && age >= 0f && age < lifeTime && renderCamera is { IsDestroyed: false };
        if (showing)
        {
            // Over the body as it flies or falls: it was kicked or struck where the count began.
            if (_over[slot] is { IsDestroyed: false } npc && npc.SceneObject.ActiveInHierarchy)
            {
                _where[slot] = npc.SceneObject.Position;
            }

            var v = renderCamera!.WorldToViewportPoint(_where[slot] + new Vector3(0f, height, 0f));
            showing = v.Z > 0f;
            if (showing)
            {
                var t = age / lifeTime;
                var rect = label.rectTransform;
                rect.anchorMin = new Vector2(v.X, v.Y);
                rect.anchorMax = rect.anchorMin;
                rect.anchoredPosition = new Vector2(0f, rise * t);

                // A pop as it appears, a fade over the last half of its life.
                var scale = t < 0.15f ? 1.5f - (t / 0.15f * 0.5f) : 1f;
                var fade = MathF.Min(1f, 2f * (1f - t));
                label.fontSize = fontSize * scale;
                label.color = color with { A = color.A * fade };
                if (slot < shadows.Length)
                {
                    var shadow = shadows[slot];
                    var back = shadow.rectTransform;
                    back.anchorMin = rect.anchorMin;
                    back.anchorMax = rect.anchorMin;
                    back.anchoredPosition = rect.anchoredPosition + (new Vector2(0.06f, -0.06f) * fontSize * scale);
                    shadow.fontSize = label.fontSize;
                    shadow.color = new Color(0.05f, 0.03f, 0.08f, 0.75f * fade);
                }

                Showing++;
            }
        }

        if (label.SceneObject.ActiveSelf != showing)
        {
            label.SceneObject.SetActive(showing);
            if (slot < shadows.Length)
            {
                shadows[slot].SceneObject.SetActive(showing);
            }
        }
    }

    private static string[] BuildTexts()
    {
        var texts = new string[MaxCount + 1];
        for (var i = 0; i <= MaxCount; i++)
        {
            texts[i] = i < 2 ? string.Empty : "x" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
