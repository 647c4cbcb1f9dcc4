using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Input;

namespace TopCover.Platform.Ui;

/// <summary>
/// The rectangle of a widget, laid out against the rectangle of its parent widget by anchors, a pivot and an
/// anchored position. It keeps its position in the object's <see cref="Transform.LocalPosition"/>, so
/// moving the object and setting <see cref="AnchoredPosition"/> are the same thing seen two ways.
/// </summary>
/// <remarks>
/// <para>Widgets live under a screen-space <see cref="Canvas"/>, whose world units are screen pixels from the
/// bottom-left corner: a widget's world position is where it shows on the screen, and a screen point is a
/// world point at z = 0.</para>
/// <para>Local coordinates of the rectangle are measured from its pivot: with the pivot in the middle, the
/// rectangle runs from −size/2 to +size/2.</para>
/// <para>With <see cref="BlocksPointer"/> set, the widget takes the pointer where it lies while it is shown:
/// the game world under it sees no press, and the widget's object receives the UI's pointer events.</para>
/// </remarks>
public class RectTransform : Component, IPointerBlocker
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 sizeDelta = new(100f);
    private bool blocksPointer;
    private PointerBlockers? registry;

    /// <summary>Lower-left anchor, as a share (0..1) of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => KeepAnchoredPosition(() => anchorMin = value);
    }

    /// <summary>Upper-right anchor, as a share (0..1) of the parent's rectangle; equal to <see cref="AnchorMin"/> for a widget of fixed size.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => KeepAnchoredPosition(() => anchorMax = value);
    }

    /// <summary>The point of the rectangle that sits at the anchored position, as a share (0..1) of its size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => KeepAnchoredPosition(() => pivot = value);
    }

    /// <summary>The size beyond what the anchors span; the whole size for a widget whose anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>Where the pivot lies relative to the anchor point in the parent's rectangle, in the parent's local units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference();
        }
        set
        {
            var reference = AnchorReference();
            var local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X + reference.X, value.Y + reference.Y, local.Z);
        }
    }

    /// <summary>The rectangle in its own local coordinates (measured from the pivot).</summary>
    public UiRect Rect
    {
        get
        {
            var size = sizeDelta + (anchorMax - anchorMin) * ParentRect().Size;
            return new UiRect(-pivot * size, size);
        }
    }

    /// <summary>Whether the widget takes the pointer where it lies while it is shown.</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set
        {
            if (blocksPointer == value)
                return;
            blocksPointer = value;
            if (IsActiveAndEnabled)
                RefreshRegistration();
        }
    }

    /// <summary>The point of the rectangle's local coordinates under a screen point.</summary>
    public Vector2 ScreenPointToLocalPoint(Vector2 screenPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint.X, screenPoint.Y, 0f));
        return new Vector2(local.X, local.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(ScreenPointToLocalPoint(screenPoint));

    public bool BlocksPointerAt(Vector2 screenPoint) => IsActiveAndEnabled && ContainsScreenPoint(screenPoint);

    protected override void OnCreated() => registry = null;

    protected override void OnEnabled() => RefreshRegistration();

    protected override void OnDisabled()
    {
        registry?.Remove(this);
        registry = null;
    }

    private void RefreshRegistration()
    {
        if (blocksPointer && IsActiveAndEnabled)
        {
            registry ??= PointerBlockers.Of(World);
            registry.Add(this);
            // Widgets that take the pointer need someone to deliver its events to them.
            UiEventSystem.Of(World);
        }
        else
        {
            registry?.Remove(this);
        }
    }

    private UiRect ParentRect()
    {
        var parent = Transform.Parent;
        var parentRect = parent == null ? null : parent.SceneObject.GetComponent<RectTransform>();
        return parentRect == null ? default : parentRect.Rect;
    }

    /// <summary>The anchor point in the parent's local coordinates: where an anchored position of zero puts the pivot.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        return parent.Min + Vector2.Lerp(anchorMin, anchorMax, pivot) * parent.Size;
    }

    private void KeepAnchoredPosition(Action change)
    {
        var anchored = AnchoredPosition;
        change();
        AnchoredPosition = anchored;
    }
}
