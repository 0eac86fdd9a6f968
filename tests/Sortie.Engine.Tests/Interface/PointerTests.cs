/*
 * Presses, moves and releases pointers on a small UI and checks which buttons click, which tint
 * they show and what a hit test returns. Each test builds its own UiFixture, whose canvas is laid
 * out at 1280 by 720, and binds its buttons to Recorder.Hit with the button's name as argument. A
 * click therefore shows up as a name in Recorder.Calls. That list is not cleared within a test, so
 * an expected list holds all clicks up to that point, in order, and an unchanged list proves that
 * nothing clicked.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Tests.Interface;

public class PointerTests
{
    [Fact]
    public void A_click_needs_down_and_up_on_the_same_interactable_button()
    {
        // "ok" covers x 100 to 300 and "other" x 400 to 600, both y 100 to 180. So (150, 150) and
        // (160, 150) are on the first, (450, 150) is on the second and (700, 150) is on neither.
        using var f = new UiFixture();
        var rec = f.NewRecorder();
        var (_, ok) = f.AddButton("ok", 100, 100, 200, 80, rec);
        var (_, other) = f.AddButton("other", 400, 100, 200, 80, rec);

        f.Click(new Vector2(150, 150));
        Assert.Equal(["ok"], rec.Calls);

        // Dragged off and released elsewhere: no click, also not on the button it ends on.
        f.Ui.PointerDown(1, new Vector2(150, 150));
        Assert.True(ok.IsPressed);
        f.Ui.PointerMove(1, new Vector2(450, 150));
        Assert.False(ok.IsPressed);
        f.Ui.PointerUp(1, new Vector2(450, 150));
        Assert.Equal(["ok"], rec.Calls);

        // Dragged off and back on: still a click.
        f.Ui.PointerDown(1, new Vector2(150, 150));
        f.Ui.PointerMove(1, new Vector2(700, 150));
        f.Ui.PointerMove(1, new Vector2(160, 150));
        f.Ui.PointerUp(1, new Vector2(160, 150));
        Assert.Equal(["ok", "ok"], rec.Calls);

        // The click on "other" must add no call, and the button must show its own DisabledColor
        // while "ok", no longer pressed, is back at white.
        other.Interactable = false;
        f.Click(new Vector2(450, 150));
        Assert.Equal(Color.White, ok.CurrentTint);
        Assert.Equal(other.DisabledColor, other.CurrentTint);
        Assert.Equal(["ok", "ok"], rec.Calls);
    }

    [Fact]
    public void Buttons_work_while_the_game_clock_is_frozen_and_see_changes_made_by_earlier_clicks()
    {
        using var f = new UiFixture();
        var rec = f.NewRecorder();
        var dialog = UiFixture.Element(f.CanvasObject, "dialog", 0, 0, 1280, 720);
        var (_, close) = f.AddButton(dialog, "close", 100, 100, 200, 80, rec);
        // Hides the dialog from inside its own click, so the next click at the same point has to
        // find the button that was covered.
        close.Clicked += () => dialog.SetActive(false);
        var (_, under) = f.AddButton("under", 100, 100, 200, 80, rec);
        // The dialog was added first, so the button under it sits on top in the hierarchy; move the dialog last.
        dialog.Transform.SetParent(null, false);
        // Parenting again makes the dialog the last child of the canvas, and later siblings lie in
        // front of earlier ones. Passing false keeps its local placement through both moves.
        dialog.Transform.SetParent(f.CanvasObject.Transform, false);
        f.Runtime.Time.Scale = 0f;
        f.Frame(1 / 60f);

        f.Click(new Vector2(150, 150));
        // No frame or layout runs between the two clicks, so the hit test itself must notice that
        // the dialog is now inactive.
        f.Click(new Vector2(150, 150));
        Assert.Equal(["close", "under"], rec.Calls);
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void A_button_hidden_or_disabled_while_pressed_does_not_click()
    {
        using var f = new UiFixture();
        var rec = f.NewRecorder();
        var (obj, button) = f.AddButton("b", 100, 100, 200, 80, rec);

        f.Ui.PointerDown(1, new Vector2(150, 150));
        // The button is active again and under the pointer at the release, so only a press that
        // was dropped on hiding keeps this from being a click.
        obj.SetActive(false);
        obj.SetActive(true);
        f.Ui.PointerUp(1, new Vector2(150, 150));

        f.Ui.PointerDown(1, new Vector2(150, 150));
        // Here the object stays active and only the Button component is off at the release. The
        // press must be forgotten too, which the IsPressed check at the end shows.
        button.Enabled = false;
        f.Ui.PointerUp(1, new Vector2(150, 150));
        Assert.Empty(rec.Calls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Groups_fade_block_and_disable_what_is_below_them()
    {
        using var f = new UiFixture();
        var rec = f.NewRecorder();
        // The order of creation matters: "back" comes first, the panel lies over it, and the
        // caption added last lies over both. All of them cover the test point (150, 150).
        f.AddButton("back", 100, 100, 200, 80, rec);
        var panel = UiFixture.Element(f.CanvasObject, "panel", 0, 0, 1280, 720);
        // The picture gives the panel a surface that stops pointers, also where no button lies on
        // it.
        panel.AddComponent<Picture>();
        var group = panel.AddComponent<CanvasGroup>();
        var (front, frontButton) = f.AddButton(panel, "front", 100, 100, 200, 80, rec);
        var inner = front.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var label = UiFixture.Element(f.CanvasObject, "caption", 0, 0, 1280, 720).AddComponent<Label>();
        var point = new Vector2(150, 150);

        f.Click(point);
        Assert.Equal(["front"], rec.Calls);

        // Not interactable: the front button still catches the pointer, so nothing clicks.
        group.Interactable = false;
        f.Click(point);
        Assert.Equal(["front"], rec.Calls);
        Assert.False(frontButton.IsInteractable);

        // Not blocking: pointers pass through the whole panel to the button behind.
        group.BlocksInput = false;
        f.Click(point);
        Assert.Equal(["front", "back"], rec.Calls);

        // Faded to nothing but blocking: still catches pointers (the panel picture stops them).
        group.BlocksInput = true;
        group.Interactable = true;
        group.Alpha = 0f;
        // The layout is run again before Items is read, so that the item alphas reflect the
        // changed group. For "front" the result is 0 x 0.5 = 0.
        f.Ui.Layout(1280, 720);
        Assert.Equal(0f, Item(f, "front").Alpha);
        // (600, 500) is outside both buttons, so the panel alone can catch this pointer.
        f.Click(new Vector2(600, 500));
        Assert.Equal(["front", "back"], rec.Calls);
        Assert.Equal(f.Ui.HitTest(new Vector2(600, 500)), panel);

        group.Alpha = 0.8f;
        // With the parent ignored, "front" keeps its own 0.5; multiplied with the panel's 0.8 it
        // would be 0.4.
        inner.IgnoreParentGroups = true;
        f.Ui.Layout(1280, 720);
        Assert.Equal(0.8f, Item(f, "panel").Alpha, 4);
        Assert.Equal(0.5f, Item(f, "front").Alpha, 4);

        // Labels let pointers through unless told otherwise.
        Assert.NotEqual(label.Object, f.Ui.HitTest(point));
        // The caption is the frontmost element and now catches the pointer. It has no button, so
        // the click ends there and Calls stays as it was.
        label.RaycastTarget = true;
        f.Click(point);
        Assert.Equal(label.Object, f.Ui.HitTest(point));
        Assert.Equal(["front", "back"], rec.Calls);
    }

    [Fact]
    public void The_higher_canvas_takes_the_pointer()
    {
        using var f = new UiFixture(sortingOrder: 0);
        var rec = f.NewRecorder();
        f.AddButton("bottom canvas", 100, 100, 200, 80, rec);
        // Sorting order 3 puts this canvas above the fixture's canvas at 0, although the helper is
        // called LowCanvas.
        var top = new UiFixture.LowCanvas(f, sortingOrder: 3);
        f.AddButton(top.Object, "top canvas", 100, 100, 200, 80, rec);

        f.Click(new Vector2(150, 150));
        // At -1 this canvas falls below the one at 0, so the same point must now reach the other
        // button.
        top.Canvas.SortingOrder = -1;
        f.Click(new Vector2(150, 150));
        Assert.Equal(["top canvas", "bottom canvas"], rec.Calls);
    }

    [Fact]
    public void The_mouse_highlights_and_touches_do_not()
    {
        using var f = new UiFixture();
        var rec = f.NewRecorder();
        var (_, b) = f.AddButton("b", 100, 100, 200, 80, rec);

        // An id other than MousePointerId counts as a touch, and moving it over the button must
        // not highlight it.
        f.Ui.PointerMove(3, new Vector2(150, 150));
        Assert.False(b.IsHighlighted);
        f.Ui.PointerMove(InterfaceSystem.MousePointerId, new Vector2(150, 150));
        Assert.Equal(b.HighlightedColor, b.CurrentTint);
        f.Ui.PointerDown(InterfaceSystem.MousePointerId, new Vector2(150, 150));
        Assert.Equal(b.PressedColor, b.CurrentTint);
        f.Ui.PointerUp(InterfaceSystem.MousePointerId, new Vector2(150, 150));
        // The pointer has to leave the button after the release, because a mouse still resting on
        // it would keep it highlighted.
        f.Ui.PointerMove(InterfaceSystem.MousePointerId, new Vector2(900, 600));
        Assert.Equal(b.NormalColor, b.CurrentTint);
    }

    [Fact]
    public void A_spawned_button_calls_the_copy_of_its_bound_component()
    {
        using var f = new UiFixture();
        // The template itself is not added to the runtime; only its spawned copy is clicked.
        var template = new SceneObject("panel");
        template.AddComponent<UIRect>().Stretch();
        var own = template.AddComponent<Recorder>();
        var outside = f.NewRecorder();
        UiFixture.Element(template, "mine", 100, 100, 200, 80).AddComponent<Picture>();
        // This binding points at a component inside the template, so spawning must redirect it to
        // the matching Recorder of the copy. Child 0 is "mine", the one element parented so far.
        template.Transform.GetChild(0).Object.AddComponent<Button>().OnClick.Add(new MethodBinding(own, nameof(Recorder.Hit), "mine"));
        var theirs = UiFixture.Element(template, "theirs", 400, 100, 200, 80);
        theirs.AddComponent<Picture>();
        // This target lies outside the template and has no copy, so the spawned button must go on
        // calling the same Recorder.
        theirs.AddComponent<Button>().OnClick.Add(new MethodBinding(outside, nameof(Recorder.Hit), "theirs"));

        var copy = f.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity, f.CanvasObject.Transform);
        f.Click(new Vector2(150, 150));
        f.Click(new Vector2(450, 150));

        // An empty list on the template's own Recorder shows that the binding was moved to the
        // copy and not merely called on both.
        Assert.Empty(own.Calls);
        Assert.Equal(["mine"], copy.GetComponent<Recorder>()!.Calls);
        Assert.Equal(["theirs"], outside.Calls);
    }

    /// <summary>
    /// Returns the first item whose object has this name, so names must be unique where it is used.
    /// A missing item fails the test with its name instead of returning null.
    /// </summary>
    private static InterfaceItem Item(UiFixture f, string name)
    {
        foreach (var item in f.Ui.Items)
            if (item.Object.Name == name) return item;
        throw new Xunit.Sdk.XunitException($"no item {name}");
    }
}
