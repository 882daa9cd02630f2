using System.Numerics;
using Engine.Rendering;

namespace Engine.CanvasUI;

/// <summary>
/// The enabled canvases of one engine, in the order they were enabled, and their part of each
/// frame (the engine's first frame contributor): in the render phase every root canvas is fitted
/// to its screen, laid out and turned into its UI batches, which go to the frame's overlays or to
/// the passes of the cameras that draw it. Main thread.
/// </summary>
internal sealed class CanvasRegistry : IFrameContributor
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private readonly List<UIVertex> _scratch = [];
    private readonly List<Canvas> _drawn = [];
    private readonly List<Canvas> _sorted = [];

    public void Add(Canvas canvas) => _canvases.Add(canvas);

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Fits and lays out every root canvas.</summary>
    public void LayOut()
    {
        foreach (var canvas in _canvases)
        {
            if (canvas.isRootCanvas)
            {
                canvas.FitToScreen();
                LayoutPass.Run(canvas.Transform);
            }
        }
    }

    /// <summary>
    /// Lays out and batches every root canvas, then hands the batches to the frame: overlays by
    /// sorting order (their <see cref="Canvas.renderOrder"/>), and to each pass those of the canvases
    /// its camera draws, by sorting layer and order, then the farther first.
    /// </summary>
    public void Contribute(FrameWriter frame)
    {
        _drawn.Clear();
        foreach (var canvas in _canvases)
        {
            canvas.renderOrder = -1;
            if (!canvas.isRootCanvas)
            {
                continue;
            }
            canvas.FitToScreen();
            LayoutPass.Run(canvas.Transform);
            CanvasGraphics.Collect(canvas, _graphics);
            canvas.Batches.Build(_graphics, _scratch, depthTested: !canvas.IsScreenOverlay);
            _drawn.Add(canvas);
        }
        _graphics.Clear();
        _scratch.Clear();

        Sort(camera: null, Vector3.Zero, Vector3.Zero);
        for (var i = 0; i < _sorted.Count; i++)
        {
            _sorted[i].renderOrder = i;
            foreach (var batch in _sorted[i].Batches.Built)
            {
                frame.AddOverlay(batch);
            }
        }
        foreach (var pass in frame.Passes)
        {
            var camera = pass.Camera;
            Sort(camera, pass.Position, camera.Transform.Forward);
            foreach (var canvas in _sorted)
            {
                foreach (var batch in canvas.Batches.Built)
                {
                    frame.Add(pass, batch);
                }
            }
        }
        _drawn.Clear();
        _sorted.Clear();
    }

    /// <summary>Fills the sorted list, in drawing order, with the canvases built this frame that <paramref name="camera"/> draws (the overlays for none).</summary>
    private void Sort(Camera? camera, Vector3 eye, Vector3 forward)
    {
        _sorted.Clear();
        foreach (var canvas in _drawn)
        {
            if (camera is null ? canvas.IsScreenOverlay : !canvas.IsScreenOverlay && DrawnBy(canvas, camera))
            {
                Insert(_sorted, canvas, eye, forward);
            }
        }
    }

    private static bool DrawnBy(Canvas canvas, Camera camera) => canvas.renderMode == RenderMode.WorldSpace
        ? camera.Shows(canvas.SceneObject.Layer)
        : ReferenceEquals(canvas.worldCamera, camera);

    /// <summary>
    /// Inserts after every canvas that does not come later (a stable order for the few canvases of a
    /// frame): by sorting layer and order, then (in a pass) the farther first, so that nearer ones
    /// blend over them.
    /// </summary>
    private static void Insert(List<Canvas> list, Canvas canvas, Vector3 eye, Vector3 forward)
    {
        var i = list.Count;
        while (i > 0 && Compare(list[i - 1], canvas, eye, forward) > 0)
        {
            i--;
        }
        list.Insert(i, canvas);
    }

    private static int Compare(Canvas a, Canvas b, Vector3 eye, Vector3 forward)
    {
        if (a.sortingLayerID != b.sortingLayerID)
        {
            return a.sortingLayerID.CompareTo(b.sortingLayerID);
        }
        if (a.sortingOrder != b.sortingOrder)
        {
            return a.sortingOrder.CompareTo(b.sortingOrder);
        }
        return Distance(b, eye, forward).CompareTo(Distance(a, eye, forward));
    }

    private static float Distance(Canvas canvas, Vector3 eye, Vector3 forward) => Vector3.Dot(canvas.Transform.Position - eye, forward);
}
