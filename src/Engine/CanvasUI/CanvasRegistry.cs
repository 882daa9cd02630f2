using System.Numerics;
using Engine.Rendering;

namespace Engine.CanvasUI;

/// <summary>
/// The enabled canvases of one engine, in the order they were enabled, and their part of each
/// frame: in the render phase every root canvas is fitted to its screen, laid out and turned into
/// its batch, which goes to the frame's overlays or to the passes of the cameras that draw it.
/// Main thread.
/// </summary>
internal sealed class CanvasRegistry
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private readonly List<UIVertex> _scratch = [];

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

    /// <summary>Lays out and batches every root canvas into <paramref name="frame"/>, whose camera passes are already prepared.</summary>
    public void Prepare(RenderFrame frame)
    {
        var overlays = frame.OverlayList;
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
            var batch = canvas.Batch;
            batch.Build(_graphics, _scratch);
            if (canvas.IsScreenOverlay)
            {
                Insert(overlays, batch, Vector3.Zero, Vector3.Zero);
                continue;
            }
            foreach (var pass in frame.Passes)
            {
                if (DrawnBy(canvas, pass.Camera))
                {
                    Insert(pass.CanvasList, batch, pass.Position, pass.Camera.Transform.Forward);
                }
            }
        }
        _graphics.Clear();
        _scratch.Clear();
        for (var i = 0; i < overlays.Count; i++)
        {
            overlays[i].Canvas.renderOrder = i;
        }
    }

    private static bool DrawnBy(Canvas canvas, Camera camera) => canvas.renderMode == RenderMode.WorldSpace
        ? camera.Shows(canvas.SceneObject.Layer)
        : ReferenceEquals(canvas.worldCamera, camera);

    /// <summary>
    /// Inserts after every batch that does not come later (a stable order for the few canvases of a
    /// frame): by sorting layer and order, then (in a pass) the farther first, so that nearer ones
    /// blend over them.
    /// </summary>
    private static void Insert(List<CanvasBatch> list, CanvasBatch batch, Vector3 eye, Vector3 forward)
    {
        var i = list.Count;
        while (i > 0 && Compare(list[i - 1].Canvas, batch.Canvas, eye, forward) > 0)
        {
            i--;
        }
        list.Insert(i, batch);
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
