using System.Numerics;
using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Desktop.Samples;

/// <summary>
/// A line along the bottom of the gallery that names the motion the performing humanoid is in,
/// so a screenshot shows where in its cycle the rig is.
/// </summary>
public static class DemoCaption
{
    /// <summary>Name of the object whose animator is captioned.</summary>
    public const string PerformerName = "Performer";

    /// <summary>Adds the caption to the scene being built (after the performer).</summary>
    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Animator? performer = null;
        foreach (var root in engine.Roots)
        {
            if (root.Name == PerformerName)
            {
                performer = root.GetComponent<Animator>();
            }
        }

        if (performer?.Controller is null)
        {
            return;
        }

        var canvasObj = engine.CreateObject("Caption canvas");
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;

        var line = engine.CreateObject("Performer caption", canvasObj);
        var rect = line.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(0f, 48f);
        rect.anchoredPosition = new Vector2(0f, 16f);
        var text = line.AddComponent<Text>();
        text.fontSize = 24;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(0.1f, 0.14f, 0.22f);

        var caption = canvasObj.AddComponent<StateCaption>();
        caption.animator = performer;
        caption.text = text;
    }

    /// <summary>Shows the animator's current state on base layer, changing the text only when the state changes.</summary>
    internal sealed class StateCaption : Component
    {
        [Authored]
        public Animator? animator;

        [Authored]
        public Text? text;

        private (int Hash, string Line)[] _lines = [];
        private int _shown;

        protected override void Start()
        {
            var states = animator?.Controller?.BaseLayer.States ?? [];
            _lines = new (int, string)[states.Count];
            for (var i = 0; i < states.Count; i++)
            {
                _lines[i] = (states[i].NameHash, $"{PerformerName}: {states[i].Name}");
            }
        }

        protected override void Update()
        {
            if (animator is null || text is null)
            {
                return;
            }

            var hash = animator.GetCurrentAnimatorStateInfo(0).NameHash;
            if (hash == _shown && text.text.Length > 0)
            {
                return;
            }

            _shown = hash;
            for (var i = 0; i < _lines.Length; i++)
            {
                if (_lines[i].Hash == hash)
                {
                    text.text = _lines[i].Line;
                }
            }
        }
    }
}
