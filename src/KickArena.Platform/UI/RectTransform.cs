using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Platform.UI;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle by anchors, a pivot, a
/// size difference and an anchored position. The layout (run by the UI module each frame) keeps
/// the object's local position at the pivot: x, y in the parent's canvas units, y up. Under a
/// screen-space canvas the world position of an element is therefore its screen pixel, origin at
/// the bottom left like the camera's screen space, so game code may move an element by its
/// world or local position and the anchored position follows.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units (see <see cref="anchoredPosition"/>).</summary>
    [Authored]
    private Vector2 _anchoredPosition;

    private Vector2 _anchorReference;
    private Vector2 _writtenLocal;
    private Rect _parentRect;
    private bool _laidOut;
    private bool _isCanvasRoot;
    private Vector2 _rootSize;

    /// <summary>Where the lower-left corner is anchored, as a fraction of the parent's rectangle.</summary>
    [Authored]
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Where the upper-right corner is anchored, as a fraction of the parent's rectangle.</summary>
    [Authored]
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point the element is placed and scaled about, as a fraction of its own rectangle.</summary>
    [Authored]
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond the distance between the anchors, in canvas units (the size itself when the anchors meet).</summary>
    [Authored]
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Offset of the pivot from the point the anchors give, in the parent's canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => MovedByTransform ? LocalXY - _anchorReference : _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            if (_laidOut)
            {
                WriteLocal(_anchorReference + value);
            }
        }
    }

    /// <summary>The element's rectangle in its own local space (origin at the pivot), in canvas units.</summary>
    public Rect rect
    {
        get
        {
            if (_isCanvasRoot)
            {
                return new Rect(-pivot.X * _rootSize.X, -pivot.Y * _rootSize.Y, _rootSize.X, _rootSize.Y);
            }

            var size = Size(_parentRect);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle on screen: pixels, origin bottom left (the bounds of the corners under rotation).</summary>
    public Rect worldRect
    {
        get
        {
            var r = rect;
            var m = SceneObject.LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
            var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
            var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
            var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
            var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return Rect.MinMaxRect(minX, minY, maxX, maxY);
        }
    }

    /// <summary>The object's rect transform, added first if it has none.</summary>
    public static RectTransform Require(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) whatever the anchors, in canvas units.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = _parentRect.size;
        if (axis == 0)
        {
            sizeDelta = new Vector2(size - (parentSize.X * (anchorMax.X - anchorMin.X)), sizeDelta.Y);
        }
        else
        {
            sizeDelta = new Vector2(sizeDelta.X, size - (parentSize.Y * (anchorMax.Y - anchorMin.Y)));
        }
    }

    /// <summary>Converts a screen pixel to a point in this element's local space (canvas units, origin at the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var local = SceneObject.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>True when the screen pixel lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => rect.Contains(ScreenToLocal(screen));

    private Vector2 LocalXY => new(SceneObject.LocalPosition.X, SceneObject.LocalPosition.Y);

    private bool MovedByTransform => _laidOut && LocalXY != _writtenLocal;

    private Vector2 Size(Rect parent) =>
        (parent.size * (anchorMax - anchorMin)) + sizeDelta;

    /// <summary>Places the element inside <paramref name="parentRect"/> (the parent's local rectangle).</summary>
    internal void Layout(Rect parentRect)
    {
        if (MovedByTransform)
        {
            // Someone moved the object itself: keep its offset from the old anchors.
            _anchoredPosition = LocalXY - _anchorReference;
        }

        _isCanvasRoot = false;
        _parentRect = parentRect;
        var anchorLow = parentRect.PointAt(anchorMin);
        var anchorHigh = parentRect.PointAt(anchorMax);
        _anchorReference = anchorLow + ((anchorHigh - anchorLow) * pivot);
        _laidOut = true;
        WriteLocal(_anchorReference + _anchoredPosition);
    }

    /// <summary>Makes this the root of a canvas: <paramref name="size"/> canvas units, its pivot at the screen point given.</summary>
    internal void LayoutAsCanvasRoot(Vector2 size, float scale, Vector2 pixelSize)
    {
        _isCanvasRoot = true;
        _rootSize = size;
        _laidOut = false;
        var obj = SceneObject;
        var position = new Vector3(pixelSize.X * pivot.X, pixelSize.Y * pivot.Y, 0f);
        var localScale = new Vector3(scale, scale, 1f);
        if (obj.LocalScale != localScale)
        {
            obj.LocalScale = localScale;
        }

        if (obj.Position != position)
        {
            obj.Position = position;
        }
    }

    private void WriteLocal(Vector2 xy)
    {
        var obj = SceneObject;
        var local = obj.LocalPosition;
        if (local.X != xy.X || local.Y != xy.Y)
        {
            obj.LocalPosition = new Vector3(xy, local.Z);
        }

        // Read back: the transform may round differently from the sum computed here.
        _writtenLocal = LocalXY;
    }
}
