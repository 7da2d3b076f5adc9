using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.UI;

/// <summary>How a canvas turns the screen size into its scale.</summary>
public enum CanvasScaling
{
    /// <summary>The whole reference area stays on screen: scale = min(width / reference width, height / reference height).</summary>
    Fit,

    /// <summary>Blends, in log space, between following the width (<see cref="Canvas.Match"/> 0) and the height (1).</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a screen of interface. It covers the whole screen in reference pixels and scales them
/// to screen pixels, so layouts written for 1280×720 keep their proportions in any window. Canvases
/// draw in ascending <see cref="SortOrder"/>, later-enabled ones on top of equals; each draws its
/// objects depth-first, later siblings on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;

    public float ReferenceWidth { get; set; } = 1280f;

    public float ReferenceHeight { get; set; } = 720f;

    public CanvasScaling Scaling { get; set; } = CanvasScaling.Fit;

    /// <summary>0 follows the width, 1 the height; only with <see cref="CanvasScaling.MatchWidthOrHeight"/>.</summary>
    public float Match { get; set; } = 0.5f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            Runtime.GetSystem<UiSystem>()?.SortOrderChanged();
        }
    }

    /// <summary>Screen pixels per reference pixel, as of the last layout pass.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas's own rectangle; it is added with the canvas when missing.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The scale for a screen of this size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceWidth <= 0f || ReferenceHeight <= 0f)
            return 1f;
        var byWidth = screenWidth / ReferenceWidth;
        var byHeight = screenHeight / ReferenceHeight;
        if (Scaling == CanvasScaling.Fit)
            return MathF.Min(byWidth, byHeight);
        var match = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), match));
    }

    protected internal override void OnEnabled() => Runtime.Require<UiSystem>().Add(this);

    protected internal override void OnDisabled() => Runtime.GetSystem<UiSystem>()?.Remove(this);

    internal void Layout(int screenWidth, int screenHeight)
    {
        Scale = ScaleFor(screenWidth, screenHeight);
        var root = RectTransform;
        root.SetRect(new UiRect(0f, 0f, screenWidth / Scale, screenHeight / Scale), Scale);
        for (var i = 0; i < Transform.ChildCount; i++)
            LayoutBelow(Transform.GetChild(i), root.Rect);
    }

    private void LayoutBelow(Transform transform, UiRect parentRect)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy)
            return;
        var rect = gameObject.GetComponent<RectTransform>();
        // An object without a rectangle passes its parent's on, so grouping objects costs nothing.
        if (rect is not null)
        {
            var components = gameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is LayoutGroup fitting)
                    fitting.FitOwnSize(rect);
            // A group comes before its members in this walk, so it has placed them already this pass.
            if (rect.ArrangedBy is { IsDestroyed: false } group && group.GameObject.ActiveInHierarchy
                && (group.Transform == transform.Parent || group.Transform.Parent == transform.Parent))
                rect.SetRect(rect.ArrangedRect, Scale);
            else
                rect.Layout(parentRect, Scale);
            parentRect = rect.Rect;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is LayoutGroup layout)
                    layout.Arrange(parentRect);
        }
        for (var i = 0; i < transform.ChildCount; i++)
            LayoutBelow(transform.GetChild(i), parentRect);
    }
}
