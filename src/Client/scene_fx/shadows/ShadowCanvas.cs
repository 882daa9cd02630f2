/*
 * Rebuilds a set of pooled images that stand in for tile shadows, in LateUpdate or when
 * updateShadows is called directly. Each pass collects and merges renderer boxes through
 * ShadowBoxes, grows the pool to match, then sizes and tints one image per box. boundsList and
 * shadowItems are paired by index, so collecting must come before fitting and fitting before
 * placing. Without a canvas or template, boxes are still collected but nothing is drawn.
 */
using System.Numerics;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>
/// Soft drop shadows for the table's tiles without real-time shadows: the renderers below
/// <see cref="target"/> whose material queue lies in [<see cref="RenderQueueMin"/>, <see cref="RenderQueueMax"/>]
/// give their world boxes, touching boxes are merged, and one flat image per box is placed on
/// <see cref="canvas"/>. A box on the table casts a full shadow, one lifted a little a fainter,
/// larger one, one lifted higher none. Recomputed after the frame's updates when marked dirty.
/// </summary>
public sealed class ShadowCanvas : Behaviour
{
    public float epsilon = 0.002f;
    public float canvasScale = 1400f;
    /// <summary>
    /// Divisor of the fade in Place, not a cutoff; it must stay above calcuHeight so that the fade
    /// factor stays positive.
    /// </summary>
    public float maxHeight = 0.04f;
    /// <summary>
    /// Height limit used twice: above this object's Y when boxes are collected, and above the
    /// canvas's Y when images are placed.
    /// </summary>
    public float calcuHeight = 0.0015f;
    public Vector2 shadowExtents = new(0.021f, 0.021f);
    public bool alwaysUpdate;
    public int RenderQueueMin = 1500;
    public int RenderQueueMax = 2400;
    public SceneObject? target;
    public Image? shadowTemplate;
    public Canvas? canvas;

    [NonSerialized]
    public List<Bounds> boundsList = [];

    [NonSerialized]
    public List<Renderer> renders = [];

    /// <summary>
    /// Grows to the largest box count met; surplus images are kept at zero scale for reuse.
    /// </summary>
    [NonSerialized]
    public List<Image> shadowItems = [];

    [NonSerialized]
    public Vector3 coordPos;

    [NonSerialized]
    public bool needUpdateShadows;

    /// <summary>
    /// Only sets a flag, so several calls before the next LateUpdate cost one rebuild.
    /// </summary>
    public void MakeShadowsDirty() => needUpdateShadows = true;

    public void updateShadows()
    {
        CollectBoxes();
        FitImages();
        if (canvas is null || shadowTemplate is null)
        {
            return;
        }
        var h = canvas.Transform.Position.Y;
        var full = shadowTemplate.color;
        for (var i = 0; i < boundsList.Count; i++)
        {
            Place(shadowItems[i], boundsList[i], h, full);
        }
    }

    protected override void LateUpdate()
    {
        if (needUpdateShadows || alwaysUpdate)
        {
            updateShadows();
            needUpdateShadows = false;
        }
    }

    private void CollectBoxes()
    {
        boundsList.Clear();
        renders.Clear();
        if (target is not null)
        {
            renders.AddRange(target.GetComponentsInChildren<Renderer>());
        }
        coordPos = Transform.Position;
        foreach (var renderer in renders)
        {
            // A renderer with no material counts as queue 0, which the default range excludes.
            var queue = (renderer.sharedMaterial ?? renderer.material)?.renderQueue ?? 0;
            if (queue >= RenderQueueMin && queue <= RenderQueueMax)
            {
                InsertBox(renderer.bounds);
            }
        }
        ShadowBoxes.Merge(boundsList);
    }

    private void InsertBox(Bounds box)
    {
        if (box.min.Y > coordPos.Y + calcuHeight)
        {
            return;
        }
        ShadowBoxes.Insert(boundsList, box);
    }

    private void FitImages()
    {
        if (canvas is null || shadowTemplate is null)
        {
            return;
        }
        while (shadowItems.Count < boundsList.Count)
        {
            var image = Instantiate(shadowTemplate);
            image.Transform.SetParent(canvas.Transform, false);
            image.SceneObject.SetActive(true);
            shadowItems.Add(image);
        }
        for (var i = boundsList.Count; i < shadowItems.Count; i++)
        {
            shadowItems[i].Transform.LocalScale = Vector3.Zero;
        }
    }

    private void Place(Image image, Bounds box, float h, Color full)
    {
        var size = box.size;
        // canvasScale cancels against the 1 / canvasScale local scale: a 0.03 wide box gives (0.03
        // + 0.021) * 1400 = 71.4, shown as 0.051 before the canvas's own scale.
        var shadowSize = new Vector2(size.X + shadowExtents.X, size.Z + shadowExtents.Y) * canvasScale;
        var rect = (RectTransform)image.Transform;
        rect.Position = new Vector3(box.center.X, h, box.center.Z);
        var t = box.min.Y - h;
        if (t <= epsilon)
        {
            image.color = full;
            rect.LocalScale = Vector3.One / canvasScale;
            rect.sizeDelta = shadowSize;
        }
        else if (t > calcuHeight)
        {
            rect.LocalScale = Vector3.Zero;
            rect.sizeDelta = shadowSize;
        }
        else
        {
            // For epsilon < t <= calcuHeight. Size shrinks by k but scale grows by 1 / k², so the
            // net size is 1 / k: k = 0.75 gives 1.33 times the size at 75 % alpha.
            var k = 1f - (t / maxHeight);
            image.color = new Color(full.r, full.g, full.b, full.a * k);
            rect.LocalScale = Vector3.One / (k * k) / canvasScale;
            rect.sizeDelta = shadowSize * k;
        }
    }
}
