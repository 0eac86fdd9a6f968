/*
 * Sets up a running UI for tests: a FrameHost supplies the runtime, and the constructor adds one
 * canvas to it and lays it out. Tests then place elements and buttons, send pointer events through
 * Ui or Click, and read the results from a Recorder bound to the buttons. The fixture owns the
 * FrameHost, so disposing the fixture ends the runtime for everything placed in it.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Tests.Interface;

/// <summary>A runtime with one canvas at the reference size, and helpers to place elements on it.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly FrameHost frames = new();
    public readonly SceneObject CanvasObject;
    public readonly Canvas Canvas;

    public UiFixture(int sortingOrder = 0)
    {
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Canvas.SortingOrder = sortingOrder;
        Runtime.Add(CanvasObject);
        // Lays out at once, so a test can use the canvas without running a frame first.
        Ui.Layout(1280, 720);
    }

    public Runtime Runtime => frames.Runtime;

    public InterfaceSystem Ui => Runtime.Interface;

    public void Frame(float seconds) => frames.Frame(seconds);

    public void Dispose() => frames.Dispose();

    /// <summary>An element with a top-left anchored rectangle at (x, y) of size (w, h), in canvas units.</summary>
    public static SceneObject Element(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<UIRect>();
        // With both anchors on one point, SizeDelta is the size itself and not an addition to the
        // parent's size.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        // Parented last and without keeping the world position, so that the values set above stay
        // as they are relative to the parent.
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    public SceneObject Element(string name, float x, float y, float w, float h) => Element(CanvasObject, name, x, y, w, h);

    /// <summary>
    /// The button's name is also the argument of the bound call, so a click adds exactly this name
    /// to the target's Calls.
    /// </summary>
    public (SceneObject obj, Button button) AddButton(SceneObject parent, string name, float x, float y, float w, float h, Recorder target)
    {
        var o = Element(parent, name, x, y, w, h);
        o.AddComponent<Picture>();
        var b = o.AddComponent<Button>();
        b.OnClick.Add(new MethodBinding(target, nameof(Recorder.Hit), name));
        return (o, b);
    }

    public (SceneObject obj, Button button) AddButton(string name, float x, float y, float w, float h, Recorder target) =>
        AddButton(CanvasObject, name, x, y, w, h, target);

    /// <summary>
    /// Presses and releases at one point with no frame in between. The default pointer 1 acts as a
    /// touch, so it leaves no mouse highlight behind.
    /// </summary>
    public void Click(Vector2 at, int pointer = 1)
    {
        Ui.PointerDown(pointer, at);
        Ui.PointerUp(pointer, at);
    }

    /// <summary>
    /// The recorder sits on an object of its own outside the canvas, so hiding or copying UI
    /// elements does not affect it.
    /// </summary>
    public Recorder NewRecorder()
    {
        var o = new SceneObject("recorder");
        var r = o.AddComponent<Recorder>();
        Runtime.Add(o);
        return r;
    }

    /// <summary>A second canvas in the same runtime.</summary>
    public sealed class LowCanvas
    {
        public readonly SceneObject Object = new("Canvas 2");
        public readonly Canvas Canvas;

        /// <summary>
        /// The caller's sortingOrder alone decides whether this canvas lies above or below the
        /// fixture's.
        /// </summary>
        public LowCanvas(UiFixture f, int sortingOrder)
        {
            Canvas = Object.AddComponent<Canvas>();
            Canvas.SortingOrder = sortingOrder;
            f.Runtime.Add(Object);
        }
    }
}
