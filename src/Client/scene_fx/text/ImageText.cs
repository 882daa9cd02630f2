/*
 * Draws a string as a row of sprite images, turning a change of text into at most one rebuild per
 * frame. Setting a different value only raises a flag, and the next update clears it and rebuilds
 * in one of two ways. The cached way keeps its images, hides the surplus and never resizes the
 * owner. The other destroys the characters it made last time, builds new ones and may then fit the
 * owner's rectangle to them.
 */
using System.Globalization;
using System.Numerics;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>
/// A short text drawn with one picture per character: each character of <see cref="value"/> is
/// looked up in <see cref="pattern"/> and shown with the sprite at the same index, as child
/// images of its rectangle (laid out by a horizontal layout group). Rebuilt at most once a frame,
/// reusing a cache of images (<see cref="useCacheImage"/>) or recreating them.
/// </summary>
public sealed class ImageText : Behaviour
{
    public Sprite?[]? sprites;
    public List<Image> images = [];
    public bool useCacheImage;
    public string pattern = "";
    public string? value;
    /// <summary>
    /// True leaves this object's own size alone after an uncached rebuild.
    /// </summary>
    public bool fitSelf;

    [NonSerialized]
    public SceneObject[] imageGO = [];

    /// <summary>
    /// Raised by a changed value. Code that writes the other fields directly must raise it too, or
    /// the old pictures stay.
    /// </summary>
    [NonSerialized]
    public bool bRefresh;

    public void SetValue(string? v)
    {
        if (!string.Equals(v, value, StringComparison.Ordinal))
        {
            value = v;
            bRefresh = true;
        }
    }

    /// <summary>The picture of <paramref name="c"/>: the sprite at its first place in <see cref="pattern"/>, if there is one.</summary>
    public Sprite? PictureOf(char c)
    {
        if (sprites is null || string.IsNullOrEmpty(pattern))
        {
            return null;
        }
        // With pattern "0123456789", '7' gives index 7; with only five sprites that is out of
        // range and yields null.
        var index = pattern.IndexOf(c, StringComparison.Ordinal);
        return index >= 0 && index < sprites.Length ? sprites[index] : null;
    }

    protected override void Start() => bRefresh = true;

    protected override void Update()
    {
        if (!bRefresh)
        {
            return;
        }
        // Cleared before the work, so a rebuild that throws is not repeated every frame.
        bRefresh = false;
        if (useCacheImage)
        {
            RebuildCached();
        }
        else
        {
            DestroyCharacters();
            Rebuild();
        }
    }

    private void RebuildCached()
    {
        var text = value;
        // Hides images past the end of the text; a null text counts as length 0 and hides them
        // all.
        for (var i = text?.Length ?? 0; i < images.Count; i++)
        {
            images[i].SceneObject.SetActive(false);
        }
        if (text is null)
        {
            return;
        }
        for (var i = 0; i < text.Length; i++)
        {
            var image = i < images.Count ? images[i] : AddCachedImage(i);
            image.sprite = PictureOf(text[i]);
            image.SceneObject.SetActive(true);
            image.Transform.SetSiblingIndex(i);
        }
    }

    private Image AddCachedImage(int index)
    {
        var name = (index + 1).ToString(CultureInfo.InvariantCulture);
        Image image;
        if (images.Count == 0)
        {
            image = new SceneObject(name).AddComponent<Image>();
        }
        else
        {
            // The first image is the template, so later ones copy its component settings.
            image = Instantiate(images[0]);
            image.SceneObject.Name = name;
        }
        image.Transform.SetParent(Transform, false);
        images.Add(image);
        return image;
    }

    private void DestroyCharacters()
    {
        foreach (var character in imageGO)
        {
            // Immediate, because the rebuild that follows counts the children in the same frame.
            DestroyImmediate(character);
        }
        imageGO = [];
    }

    private void Rebuild()
    {
        if (value is not { } text)
        {
            return;
        }
        // Children already present are reused as the first characters, and so are destroyed at the
        // next rebuild.
        var existing = Transform.ChildCount;
        imageGO = new SceneObject[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            var character = i < existing ? Transform.GetChild(i).SceneObject : new SceneObject();
            Prepare(character, text[i]);
            imageGO[i] = character;
        }
        // Runs backwards so removals do not shift the indices still to visit: five children and
        // two characters remove 4, 3, 2.
        for (var i = Transform.ChildCount - 1; i >= text.Length; i--)
        {
            DestroyImmediate(Transform.GetChild(i).SceneObject);
        }
        if (!fitSelf)
        {
            Resize();
        }
    }

    private void Prepare(SceneObject character, char c)
    {
        character.Name = c.ToString();
        var image = character.GetComponent<Image>() ?? character.AddComponent<Image>();
        if (character.Transform is RectTransform rect)
        {
            rect.SetParent(Transform, false);
            rect.anchoredPosition3D = Vector3.Zero;
            rect.LocalRotation = Quaternion.Identity;
            rect.LocalScale = Vector3.One;
        }
        image.sprite = PictureOf(c);
        // Needs the sprite set first; the resize sums these sizes.
        image.SetNativeSize();
    }

    private void Resize()
    {
        if (GetComponent<ContentSizeFitter>() is { Enabled: true }
            || GetComponent<HorizontalLayoutGroup>() is not { } layout || Transform is not RectTransform own)
        {
            return;
        }
        var count = Transform.ChildCount;
        if (count == 0)
        {
            return;
        }
        var width = 0f;
        for (var i = 0; i < count; i++)
        {
            width += ChildRect(i).width;
        }
        var padding = layout.padding;
        // Three 20-wide children, spacing 2 and side paddings of 5 give 60 + 4 + 10 = 74. The
        // height follows the last child alone.
        own.sizeDelta = new Vector2(
            width + ((count - 1) * layout.spacing) + padding.left + padding.right,
            ChildRect(count - 1).height + padding.top + padding.bottom);
    }

    private Engine.Gui.Rect ChildRect(int index) =>
        Transform.GetChild(index) is RectTransform rect ? rect.rect : default;
}
