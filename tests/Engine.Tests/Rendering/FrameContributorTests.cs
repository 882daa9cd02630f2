/*
 * Checks the order in which UI batches enter a frame, using two world canvases, one screen overlay
 * and two contributors. The engine calls each contributor while building a frame and hands it a
 * writer; the finished frame is then read from the null renderer. Batches are recognised by their
 * Source, which is the image for canvas UI and a string for the contributors.
 */
using System.Numerics;
using Engine.Backends;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Rendering;
using static Engine.Tests.CanvasUI.Ui;

namespace Engine.Tests.Rendering;

/// <summary>The UI batches of a frame: the canvas UI's first, then those of the contributors added to the engine run.</summary>
public sealed class FrameContributorTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A world-space canvas is drawn inside a camera's pass, so its z decides where its image falls
    /// in the order.
    /// </summary>
    private static Image WorldImage(string name, float z)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(0f, 0f, z);
        return Image(name + " Image", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1f, 1f));
    }

    [Fact]
    public void Contributors_add_after_the_canvases_in_the_order_added_anew_every_frame_and_only_while_asked()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // Near is created before Far, so creation order would give the wrong result below.
        var near = WorldImage("Near", z: 1f);
        var far = WorldImage("Far", z: 5f);
        var onScreen = Image("Badge", Overlay().Transform, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        var first = new Contributor("first");
        var second = new Contributor("second");
        FrameContributors.Add(first);
        FrameContributors.Add(second);

        // Two frames are run because batches carried over from the first would show up as
        // duplicates in the second.
        _engine.Step(2);

        var frame = ((NullRenderer)_engine.Loop.Backends.Renderer).LastFrame!;
        var pass = Assert.Single(frame.Passes.ToArray());
        Assert.Same(camera, pass.Camera);
        // World canvases the farther first, so the nearer blend over them.
        Assert.Equal([far, near, "first", "second"], pass.UiBatches.ToArray().Select(b => b.Source));
        Assert.Equal([onScreen, "first overlay", "second overlay"], frame.Overlays.ToArray().Select(b => b.Source));
        // The writer is good only during Contribute; using it after the frame is done must throw,
        // not change that frame.
        Assert.Throws<InvalidOperationException>(() => first.Writer!.AddOverlay(new UiBatch()));
    }

    /// <summary>Adds one batch to the first pass and one overlay, and keeps the writer it was handed.</summary>
    private sealed class Contributor(string name) : IFrameContributor
    {
        /// <summary>
        /// The same two batch objects are handed over in each frame, so a contributor need not make
        /// new ones.
        /// </summary>
        private readonly UiBatch _inPass = new() { Source = name };
        private readonly UiBatch _overlay = new() { Source = name + " overlay" };

        public FrameWriter? Writer { get; private set; }

        public void Contribute(FrameWriter frame)
        {
            Writer = frame;
            // This needs at least one pass, so the scene must have a camera that draws.
            frame.Add(frame.Passes[0], _inPass);
            frame.AddOverlay(_overlay);
        }
    }
}
