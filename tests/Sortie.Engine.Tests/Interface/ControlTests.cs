/*
 * Drives sliders, hold buttons and joysticks with simulated pointers on a UiFixture, then checks
 * values, callbacks, screen rectangles and the runtime's input. Each pointer call carries an id
 * that stands for one finger from its down to its up. Slider values and joystick axes are read
 * straight after a pointer call, but button edges need a frame, and ScreenRect is read only after
 * Ui.Layout. A Recorder bound to a slider's OnValueChanged collects the notifications.
 */
using Sortie.Engine.Input;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Tests.Interface;

public class ControlTests
{
    // A slider at x 100..500 with a fill and a handle as the usual children.
    private static (Slider slider, UIRect fill, UIRect handle, Recorder rec) NewSlider(UiFixture f)
    {
        var rec = f.NewRecorder();
        var o = UiFixture.Element(f.CanvasObject, "slider", 100, 100, 400, 40);
        o.AddComponent<Picture>();
        var slider = o.AddComponent<Slider>();
        slider.OnValueChanged.Add(new MethodBinding(rec, nameof(Recorder.Changed)));
        var fill = new SceneObject("Fill");
        var fillRect = fill.AddComponent<UIRect>();
        // Anchors at both corners and no extra size make the fill cover the slider. The slider
        // then narrows it to the value, so 30 of 100 gives 120 of the 400 pixels.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = Vector2.One;
        fillRect.SizeDelta = Vector2.Zero;
        fill.AddComponent<Picture>();
        fill.Transform.SetParent(o.Transform, false);
        var handle = new SceneObject("Handle");
        var handleRect = handle.AddComponent<UIRect>();
        // Full height, 20 wide and anchored to the left edge to begin with. The slider moves it so
        // that its centre sits at 100 + 400 × the value's share of the range.
        handleRect.AnchorMin = new Vector2(0, 0);
        handleRect.AnchorMax = new Vector2(0, 1);
        handleRect.SizeDelta = new Vector2(20, 0);
        handle.AddComponent<Picture>();
        handle.Transform.SetParent(o.Transform, false);
        return (slider, fillRect, handleRect, rec);
    }

    /// <summary>A binding calls its method through a delegate made once; a copy must call its own target, not the template's.</summary>
    [Fact]
    public void A_copied_slider_notifies_its_own_copy_of_the_target()
    {
        using var f = new UiFixture();
        var template = new SceneObject("Gauge");
        var rec = template.AddComponent<Recorder>();
        var slider = template.AddComponent<Slider>();
        slider.OnValueChanged.Add(new MethodBinding(rec, nameof(Recorder.Changed)));
        // This binding passes the fixed text instead of the value, so both kinds of binding are
        // covered by the copy.
        slider.OnValueChanged.Add(new MethodBinding(rec, nameof(Recorder.Hit), "moved"));
        f.Runtime.Add(template);
        // Both bindings fire on the template before it is copied, so a delegate already exists
        // that a copy might wrongly share.
        slider.Value = 0.25f;

        var copy = f.Runtime.Spawn(template);
        copy.GetComponent<Slider>()!.Value = 0.75f;

        // The template's records must not grow when the copy's value changes.
        Assert.Equal([0.25f], rec.Values);
        Assert.Equal(["moved"], rec.Calls);
        // The copy's recorder starts with the template's records, then gets its own.
        Assert.Equal([0.25f, 0.75f], copy.GetComponent<Recorder>()!.Values);
        Assert.Equal(["moved", "moved"], copy.GetComponent<Recorder>()!.Calls);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_notifies_each_change()
    {
        using var f = new UiFixture();
        var (slider, fill, handle, rec) = NewSlider(f);
        slider.MinValue = 0;
        slider.MaxValue = 100;

        // The value comes from x alone: (200 - 100) / 400 of the range 0..100 is 25.
        f.Ui.PointerDown(1, new Vector2(200, 120));        // a quarter across
        f.Ui.PointerMove(1, new Vector2(300, 130));        // half
        f.Ui.PointerMove(1, new Vector2(300, 400));        // off the slider vertically: still dragging
        f.Ui.PointerMove(1, new Vector2(900, 400));        // past the end: clamped
        f.Ui.PointerUp(1, new Vector2(900, 400));
        f.Ui.PointerMove(1, new Vector2(100, 120));        // lifted: no effect

        // The move straight down keeps x at 300, so the value stays 50 and is not notified again.
        // The move to 900 adds the clamped 100, and lifting adds nothing.
        Assert.Equal([25f, 50f, 100f], rec.Values);
        Assert.Equal(100f, slider.Value);
        f.Ui.Layout(1280, 720);
        Assert.Equal(new Rect(100, 100, 400, 40), fill.ScreenRect);
        Assert.Equal(500f, handle.ScreenRect.Center.X, 3);

        // Setting the value from code notifies just as dragging does, which is the fourth record
        // below.
        slider.Value = 30f;
        f.Ui.Layout(1280, 720);
        Assert.Equal(new Rect(100, 100, 120, 40), fill.ScreenRect);
        Assert.Equal(220f, handle.ScreenRect.Center.X, 3);
        Assert.Equal([25f, 50f, 100f, 30f], rec.Values);
    }

    [Fact]
    public void Slider_values_are_kept_in_range_and_whole_when_asked()
    {
        using var f = new UiFixture();
        var (slider, _, _, rec) = NewSlider(f);
        slider.MinValue = 1;
        slider.MaxValue = 5;
        // Neither the new range nor the rounding adds a record here: the list below holds just the
        // 3 and the 5.
        slider.WholeNumbers = true;

        slider.Value = 2.6f;
        slider.Value = 3.4f;                  // rounds to 3: a change
        slider.Value = 2.9f;                  // rounds to 3 again: no change
        // Clamped to 5. The silent change to 1 after it alters the value but leaves no record.
        slider.Value = 99f;
        slider.SetValueWithoutNotify(1f);
        Assert.Equal([3f, 5f], rec.Values);
        Assert.Equal(1f, slider.Value);

        slider.MaxValue = 0f;                 // reversed range: no exception, value inside it
        Assert.InRange(slider.Value, 0f, 1f);
        // A range of no width: the share of the range must come out as 0 instead of a division by
        // zero.
        slider.MinValue = slider.MaxValue = 2f;
        Assert.Equal(0f, slider.NormalizedValue);
    }

    [Fact]
    public void A_reversed_slider_or_a_filled_picture_shows_the_value_its_own_way()
    {
        using var f = new UiFixture();
        var (slider, fill, _, _) = NewSlider(f);
        slider.Direction = SliderDirection.RightToLeft;
        // Measured from the right edge: (500 - 400) / 400 = 0.25, and the fill covers 400..500.
        f.Ui.PointerDown(1, new Vector2(400, 120));     // a quarter from the right end
        f.Ui.PointerUp(1, new Vector2(400, 120));
        Assert.Equal(0.25f, slider.Value, 4);
        f.Ui.Layout(1280, 720);
        Assert.Equal(new Rect(400, 100, 100, 40), fill.ScreenRect);

        var picture = fill.GetComponent<Picture>()!;
        // For a filled picture the slider puts its share of the range into FillAmount.
        picture.FillMethod = FillMethod.Horizontal;
        slider.Value = 0.75f;
        f.Ui.Layout(1280, 720);
        Assert.Equal(0.75f, picture.FillAmount, 4);
    }

    [Fact]
    public void A_hold_button_holds_its_virtual_button_until_lifted_left_or_disabled()
    {
        using var f = new UiFixture();
        var input = f.Runtime.Input;
        var o = UiFixture.Element(f.CanvasObject, "throttle", 100, 500, 120, 120);
        o.AddComponent<Picture>();
        var hold = o.AddComponent<HoldButton>();
        hold.ButtonName = "Throttle";
        // Switching off and on makes the component enable with its name already set, after which
        // the button must be registered.
        hold.Enabled = false;
        hold.Enabled = true;
        Assert.True(input.IsButtonRegistered("Throttle"));
        var on = new Vector2(150, 550);

        f.Ui.PointerDown(1, on);
        f.Frame(1 / 60f);
        Assert.True(input.GetButton("Throttle") && input.GetButtonDown("Throttle"));
        f.Ui.PointerDown(2, on);                         // a second finger adds nothing
        f.Ui.PointerUp(1, on);                           // the first lifts: still held by the second
        f.Frame(1 / 60f);
        Assert.True(input.GetButton("Throttle"));
        Assert.False(input.GetButtonDown("Throttle"));
        // Leaving the element counts as letting go, even though the finger is still down. Coming
        // back needs a new PointerDown to press again.
        f.Ui.PointerMove(2, new Vector2(600, 300));      // slides off
        f.Frame(1 / 60f);
        Assert.True(input.GetButtonUp("Throttle"));
        f.Ui.PointerMove(2, on);                         // back on: no new press
        f.Frame(1 / 60f);
        Assert.False(input.GetButton("Throttle"));

        f.Ui.PointerDown(3, on);
        f.Frame(1 / 60f);
        // Disabling while held must release the button, or the throttle would stick with no finger
        // to lift.
        o.SetActive(false);
        f.Frame(1 / 60f);
        Assert.True(input.GetButtonUp("Throttle"));
        o.SetActive(true);
        f.Ui.PointerUp(3, on);                           // its capture died with the disable
        f.Frame(1 / 60f);
        Assert.False(input.GetButton("Throttle"));

        // A keyboard holder and an on-screen holder: released only when both let go.
        f.Ui.PointerDown(4, on);
        // Holders are counted: one from the finger and one from this call, so lifting the finger
        // leaves one and the button stays held.
        input.Press("Throttle");
        f.Ui.PointerUp(4, on);
        f.Frame(1 / 60f);
        Assert.True(input.GetButton("Throttle"));
    }

    [Fact]
    public void A_hold_button_for_an_action_set_to_toggle_turns_it_on_at_one_tap_and_off_at_the_next_sharing_the_keys_state()
    {
        var f = new UiFixture();
        var input = f.Runtime.Input;
        // The action has the same name as the hold button, which is what lets the finger and W
        // share one toggled state.
        var action = input.Mapping.AddAction("Throttle", "THROTTLE", [], [InputBinding.ForKey("W"), null, null]);
        action.Toggles = true;
        var o = UiFixture.Element(f.CanvasObject, "throttle", 100, 500, 120, 120);
        o.AddComponent<Picture>();
        o.AddComponent<HoldButton>().ButtonName = "Throttle";
        var on = new Vector2(150, 550);
        // A frame follows the down and another the up, so press and release are seen in separate
        // frames.
        void Tap(int pointer)
        {
            f.Ui.PointerDown(pointer, on);
            f.Runtime.Frame(1 / 60f);
            f.Ui.PointerUp(pointer, on);
            f.Runtime.Frame(1 / 60f);
        }

        Tap(1);
        Assert.True(input.GetButton("Throttle"), "lifting the finger leaves a toggled action on");
        Tap(2);
        Assert.False(input.GetButton("Throttle"));
        input.SetKey("W", true);                         // on by its key...
        f.Runtime.Frame(1 / 60f);
        input.SetKey("W", false);
        f.Runtime.Frame(1 / 60f);
        Assert.True(input.GetButton("Throttle"));
        Tap(3);                                          // ...and off by the button
        Assert.False(input.GetButton("Throttle"));

        // The last tap left the action off, so the hold that follows starts from a released state.
        action.Toggles = false;                          // set back to holding: held only while pressed
        f.Ui.PointerDown(4, on);
        f.Runtime.Frame(1 / 60f);
        Assert.True(input.GetButton("Throttle"));
        f.Ui.PointerUp(4, on);
        f.Runtime.Frame(1 / 60f);
        Assert.False(input.GetButton("Throttle"));
    }

    [Fact]
    public void A_joystick_feeds_its_axes_while_dragged_and_centres_when_let_go()
    {
        using var f = new UiFixture();
        var input = f.Runtime.Input;
        var o = UiFixture.Element(f.CanvasObject, "stick", 100, 400, 200, 200);   // centre (200, 500), radius 100
        o.AddComponent<Picture>();
        var stick = o.AddComponent<Joystick>();
        var knob = new SceneObject("Handle");
        var knobRect = knob.AddComponent<UIRect>();
        knobRect.SizeDelta = new Vector2(60, 60);
        knob.AddComponent<Picture>();
        knob.Transform.SetParent(o.Transform, false);

        // 50 pixels right of the centre over a radius of 100 gives 0.5. The axis is updated by the
        // pointer call itself, without a frame.
        f.Ui.PointerDown(1, new Vector2(250, 500));
        Assert.Equal(0.5f, input.GetAxis("Horizontal1"), 4);
        Assert.Equal(0f, input.GetAxis("Vertical1"), 4);
        // The offset is (0, -200), twice the radius, so it is cut to length 1. Screen y grows
        // downwards, so it is negated for the axis.
        f.Ui.PointerMove(1, new Vector2(200, 300));      // far above: clamped to length 1, up positive
        Assert.Equal(0f, input.GetAxis("Horizontal1"), 4);
        Assert.Equal(1f, input.GetAxis("Vertical1"), 4);
        f.Ui.Layout(1280, 720);
        // The knob is held to the radius too: 100 above the centre at 500 is 400, not the finger's
        // 300.
        Assert.Equal(new Vector2(200, 400), knobRect.ScreenRect.Center);

        // The keyboard layer does not overwrite the stick; the stronger one counts.
        input.SetDeviceAxis("Vertical1", -0.3f);
        Assert.Equal(1f, input.GetAxis("Vertical1"), 4);

        f.Ui.PointerUp(1, new Vector2(200, 300));
        Assert.Equal(Vector2.Zero, stick.Direction);
        // With the stick back at zero, the device value set earlier shows through.
        Assert.Equal(-0.3f, input.GetAxis("Vertical1"), 4);
        f.Ui.Layout(1280, 720);
        Assert.Equal(new Vector2(200, 500), knobRect.ScreenRect.Center);

        // An offset of 10 pixels is 0.1, inside the dead zone, so the axis reads 0.
        stick.DeadZone = 0.2f;
        f.Ui.PointerDown(1, new Vector2(210, 500));
        Assert.Equal(0f, input.GetAxis("Horizontal1"));
        // -20 pixels is -0.2, right at the edge, and passes unchanged: this dead zone cuts off
        // small values without stretching the rest as the gamepad's does.
        f.Ui.PointerMove(1, new Vector2(180, 500));
        Assert.Equal(-0.2f, input.GetAxis("Horizontal1"), 4);
        // The finger is still down, so disabling has to clear the axis by itself.
        stick.Enabled = false;
        Assert.Equal(0f, input.GetAxis("Horizontal1"));
    }
}
