using System.Numerics;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Content.Templates;

/// <summary>Short helpers for building interface trees in code: rectangles, images, labels and buttons.</summary>
public static class Ui
{
    public static readonly Color Ink = Color.FromHex(0x3B3355);
    public static readonly Color Gold = Color.FromHex(0xFFD54F);
    public static readonly Color Muted = Color.FromHex(0x6B5E8A);
    public static readonly Color Cream = Color.FromHex(0xFFF3C4);
    public static readonly Color Spark = Color.FromHex(0xFFF59D);
    public static readonly Color Night = Color.FromHex(0x120E24);
    /// <summary>
    /// The second argument is the alpha, so the title and label outlines and the title shadow are
    /// slightly see-through.
    /// </summary>
    public static readonly Color TitleOutline = Color.FromHex(0x4A1763, 0.9f);
    public static readonly Color TitleShadow = Color.FromHex(0x3B1F6E, 0.95f);
    public static readonly Color LabelOutline = Color.FromHex(0x241B4F, 0.8f);

    /// <summary>A rectangle object under a parent, anchored at a point of the parent (0..1), at an offset.</summary>
    public static GameObject Rect(string name, Transform? parent, Vector2 size, Vector2 anchor, Vector2 position)
    {
        // The object must be made with rect: true, since the code below uses its RectTransform
        // without a null check. Attaching to the parent comes first, then anchor, size and offset
        // are written relative to it. With a null parent the object is left unattached.
        var go = new GameObject(name, rect: true);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        var rect = go.RectTransform!;
        rect.Anchor(anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go;
    }

    /// <summary>A centred rectangle.</summary>
    public static GameObject Rect(string name, Transform? parent, Vector2 size, Vector2 position = default) =>
        Rect(name, parent, size, new Vector2(0.5f, 0.5f), position);

    /// <summary>A rectangle spanning its whole parent.</summary>
    public static GameObject Stretched(string name, Transform parent)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.Stretch();
        return go;
    }

    /// <summary>
    /// Presses pass through unless raycast is true, so decoration laid over a button does not
    /// swallow its clicks. A null sprite is allowed and leaves an area of plain colour, which
    /// callers can shape afterwards.
    /// </summary>
    public static Image Picture(GameObject go, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// This overload has no raycast option, so a picture made by it does not catch presses.
    /// </summary>
    public static Image Picture(string name, Transform parent, Sprite? sprite, Vector2 size, Vector2 position = default, Color? color = null) =>
        Picture(Rect(name, parent, size, position), sprite, color);

    public static TextLabel Label(string name, Transform parent, string text, float fontSize, Vector2 size, Vector2 position = default,
        Color? color = null, bool bold = true, float outline = 0f, Color? outlineColor = null)
    {
        var label = Rect(name, parent, size, position).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Bold = bold;
        label.OutlineWidth = outline;
        // Without a colour the label keeps the outline colour its component starts with.
        if (outlineColor is { } oc)
        {
            label.OutlineColor = oc;
        }

        return label;
    }

    /// <summary>A pressable picture with a caption; the click calls the given operation.</summary>
    public static Button Button(string name, Transform parent, Sprite sprite, Vector2 size, Vector2 position, string caption, Action onClick, float fontSize = 64f)
    {
        var go = Rect(name, parent, size, position);
        // The face has to catch raycasts, because the Button on the same object gets its presses
        // through it.
        Picture(go, sprite, raycast: true);
        var visual = go.Transform;
        if (caption.Length > 0)
        {
            // The caption box is inset from the face, so a 420 by 140 button gives it 380 by 120;
            // a button under 40 wide or 20 high would make it negative.
            Label("Caption", visual, caption, fontSize, new Vector2(size.X - 40, size.Y - 20), new Vector2(0, 6), outline: 4, outlineColor: Color.Black.WithAlpha(0.35f));
        }

        var button = go.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A round button with an icon laid over its face.</summary>
    public static Button IconButton(string name, Transform parent, Sprite face, Sprite icon, float size, Vector2 anchor, Vector2 position, Action onClick)
    {
        var go = Rect(name, parent, new Vector2(size, size), anchor, position);
        Picture(go, face, raycast: true);
        // The icon takes 62% of the face, about 68 units on a button of 110, and lets presses
        // through to the face below.
        Picture("Icon", go.Transform, icon, new Vector2(size * 0.62f, size * 0.62f), new Vector2(0, 3));
        var button = go.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A full-screen canvas of its own, drawn in the given order above others.</summary>
    public static GameObject ScreenCanvas(string name, int sortingOrder)
    {
        // The canvas object gets no parent here, and callers add their content under its
        // Transform.
        var go = new GameObject(name, rect: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>
    /// Makes a screen's canvas tall enough on a landscape screen for its panel (with room for what stands out of
    /// it, a ribbon or a button's edge): the whole screen is then drawn smaller, centred, and fits the height.
    /// </summary>
    public static void RoomForPanel(GameObject canvasRoot, GameObject panel, float outside = 120f)
    {
        if (canvasRoot.GetComponent<Canvas>() is { } canvas && panel.RectTransform is { } rect)
        {
            canvas.LandscapeMinHeight = rect.SizeDelta.Y + (2f * MathF.Abs(rect.AnchoredPosition.Y)) + outside;
        }
    }

    /// <summary>A dark veil over the whole parent that catches presses, so nothing behind a screen reacts.</summary>
    public static Image Veil(Transform parent, float alpha)
    {
        // Call this before adding the screen's own content: siblings added later lie above the
        // veil and can still be pressed.
        var go = Stretched("Veil", parent);
        return Picture(go, null, Night.WithAlpha(alpha), raycast: true);
    }

    public static Keyframe K(float time, float value, Ease ease = Ease.Linear) => new(time, value, ease);
}
