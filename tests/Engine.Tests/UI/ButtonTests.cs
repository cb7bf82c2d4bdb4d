/*
 * Drives Button and PointerBindings with simulated pointer input on a HeadlessHost. xUnit builds a
 * new instance for each test, so the constructor gives each one its own host, a button and a sink
 * node placed away from it. Code listeners write to _order, while method bindings, found by name
 * on a target node, write to CallSink.Calls. Comparing the two lists shows what ran, how often and
 * in which order. Scale checks on the button's node cover the pressed look.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using static Engine.Tests.Input.TestScene;

namespace Engine.Tests.UI;

/// <summary>Receives template method bindings.</summary>
public sealed class CallSink : Component
{
    /// <summary>
    /// Entries start with the node's name, so a call on a template's child and one on an outside
    /// node stay distinguishable: "inner.Say(inside)" against "sink.Say(outside)".
    /// </summary>
    public readonly List<string> Calls = new();
    public void Ping() => Calls.Add($"{Node.Name}.Ping");
    /// <summary>
    /// Takes a string whatever the binding's argument kind: the tests bind an Int "7" and a Bool
    /// "true" to it and expect the text unchanged, with "true" in lower case.
    /// </summary>
    public void Say(string text) => Calls.Add($"{Node.Name}.Say({text})");
    /// <summary>
    /// Throws before recording anything, so a failed call shows up in the host's errors and not in
    /// Calls.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("binding target failed");
}

public class ButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Node _buttonNode;
    private readonly Button _button;
    private readonly CallSink _sink;
    private readonly List<string> _order = new();

    public ButtonTests()
    {
        // The button covers x 100..300 and y 100..180. The point (700, 600), used below to slide
        // off it, lies outside both this rectangle and the sink's.
        _buttonNode = Box(_host.World, _host.Canvas, "button", 100, 100, 200, 80);
        _button = _buttonNode.AddComponent<Button>();
        _sink = Box(_host.World, _host.Canvas, "sink", 900, 500, 10, 10, image: false).AddComponent<CallSink>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_click_runs_listeners_in_order_then_the_bindings()
    {
        _button.OnClick.AddListener(() => _order.Add("first"));
        _button.OnClick.AddListener(() => _order.Add("second"));
        _button.Clicks.Add(new MethodBinding(_sink.Node, "Ping"));
        _button.Clicks.Add(new MethodBinding(_sink.Node, "Say", BindingArgumentKind.Int, "7"));
        // CallSink has no method of this name. The binding must add no call and must not let the
        // tap throw.
        _button.Clicks.Add(new MethodBinding(_sink.Node, "Missing"));
        // Added after the bindings, yet it must still see 0 calls: the count is read when the
        // listener runs, which shows that listeners go before bindings whatever the order of
        // adding.
        _button.OnClick.AddListener(() => _order.Add($"third after {_sink.Calls.Count} calls"));

        _host.Tap(_buttonNode);

        Assert.Equal(new[] { "first", "second", "third after 0 calls" }, _order);
        Assert.Equal(new[] { "sink.Ping", "sink.Say(7)" }, _sink.Calls);
    }

    [Fact]
    public void Listeners_can_be_removed_and_changes_during_a_click_apply_next_time()
    {
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match.
        Action counted = () => _order.Add("counted");
        _button.OnClick.AddListener(counted);
        _button.OnClick.AddListener(() =>
        {
            _order.Add("adder");
            // Each tap registers one more "late", which must not run in the tap that added it. The
            // first tap gives counted, adder. The second adds another "late" but runs only the
            // earlier one, giving adder, late.
            _button.OnClick.AddListener(() => _order.Add("late"));
        });

        _host.Tap(_buttonNode);
        Assert.Equal(new[] { "counted", "adder" }, _order);

        _order.Clear();
        Assert.True(_button.OnClick.RemoveListener(counted));
        // The listener was registered once and the line above took it out, so a second removal
        // finds nothing and returns false.
        Assert.False(_button.OnClick.RemoveListener(counted));
        _host.Tap(_buttonNode);
        Assert.Equal(new[] { "adder", "late" }, _order);

        _order.Clear();
        // Three listeners are left here: the adder and the two "late" ones its two taps added.
        _button.OnClick.RemoveAllListeners();
        _host.Tap(_buttonNode);
        Assert.Empty(_order);
        Assert.Equal(0, _button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_failing_listener_or_binding_is_logged_and_the_rest_still_run()
    {
        // The failing entry comes first in both lists, so "after" and "sink.Ping" can only appear
        // if the run goes on past the exception.
        _button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        _button.OnClick.AddListener(() => _order.Add("after"));
        _button.Clicks.Add(new MethodBinding(_sink.Node, "Fail"));
        _button.Clicks.Add(new MethodBinding(_sink.Node, "Ping"));

        _host.Tap(_buttonNode);

        Assert.Equal(new[] { "after" }, _order);
        Assert.Equal(new[] { "sink.Ping" }, _sink.Calls);
        Assert.Contains(_host.Errors, e => e.Contains("listener failed"));
        Assert.Contains(_host.Errors, e => e.Contains("binding target failed"));
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_clicks_nor_shrinks()
    {
        _button.OnClick.AddListener(() => _order.Add("click"));
        _button.Interactable = false;
        _host.Press(_buttonNode);
        Assert.Equal(Vector3.One, _buttonNode.LocalScale);
        _host.Release();
        // A direct call bypasses the pointer, so the empty list also shows that Click itself
        // respects Interactable.
        _button.Click();
        Assert.Empty(_order);
    }

    [Fact]
    public void It_shrinks_while_held_and_gets_its_exact_scale_back()
    {
        // An uneven scale proves that the press multiplies the resting scale instead of setting a
        // fixed one: 1.2 and 0.8 become 1.104 and 0.736. The exact comparison after release
        // requires the stored value back, since dividing by 0.92 could leave a rounding error.
        var resting = new Vector3(1.2f, 0.8f, 1f);
        _buttonNode.LocalScale = resting;

        _host.Press(_buttonNode);
        Assert.True(_button.ShowsPressed);
        Assert.Equal(resting * 0.92f, _buttonNode.LocalScale);

        _host.Step(5);
        Assert.Equal(resting * 0.92f, _buttonNode.LocalScale); // no creeping shrink while held

        _host.Release();
        Assert.False(_button.ShowsPressed);
        Assert.Equal(resting, _buttonNode.LocalScale);
    }

    [Fact]
    public void Sliding_off_restores_the_scale_and_sliding_back_shows_the_press_again()
    {
        _button.OnClick.AddListener(() => _order.Add("click"));
        _host.Press(_buttonNode);
        _host.MovePointer(new Vector2(700, 600));
        Assert.Equal(Vector3.One, _buttonNode.LocalScale);

        _host.MovePointer(_host.ScreenPointOf(_buttonNode));
        Assert.Equal(new Vector3(0.92f), _buttonNode.LocalScale);

        // The pointer had returned to the button, but the place of release decides: lifted
        // outside, it must not click.
        _host.ReleaseAt(new Vector2(700, 600));
        Assert.Equal(Vector3.One, _buttonNode.LocalScale);
        Assert.Empty(_order);
    }

    [Fact]
    public void Switching_the_button_off_while_held_restores_its_scale()
    {
        _host.Press(_buttonNode);
        // The scale must return on deactivation, without waiting for the release. The release that
        // follows must then leave it alone.
        _buttonNode.SetActive(false);
        Assert.Equal(Vector3.One, _buttonNode.LocalScale);
        _host.Release();
        Assert.Equal(Vector3.One, _buttonNode.LocalScale);
    }

    [Fact]
    public void A_copy_from_a_template_gets_its_own_bindings_aimed_inside_it_and_no_listeners()
    {
        // The template is never placed in the world itself. It holds one binding to its own child
        // and one to a node outside it, because instantiating treats them differently: the first
        // is redirected to the copy's child, the second keeps its target.
        var proto = new Node("proto");
        proto.AddComponent<Image>();
        var inner = new Node("inner");
        inner.SetParent(proto);
        inner.AddComponent<CallSink>();
        var protoButton = proto.AddComponent<Button>();
        protoButton.Clicks.Add(new MethodBinding(inner, "Say", BindingArgumentKind.String, "inside"));
        protoButton.Clicks.Add(new MethodBinding(_sink.Node, "Say", BindingArgumentKind.String, "outside"));
        protoButton.OnClick.AddListener(() => _order.Add("prototype listener"));

        var copy = _host.World.Instantiate(proto, _host.Canvas);
        var copyButton = copy.GetComponent<Button>()!;
        copyButton.OnClick.AddListener(() => _order.Add("copy listener"));

        Assert.Same(copy.Find("inner"), copyButton.Clicks[0].Target);
        Assert.Same(_sink.Node, copyButton.Clicks[1].Target);
        // Separate lists mean that editing the copy's bindings leaves the template's alone, whose
        // first target is still its own inner node.
        Assert.NotSame(protoButton.Clicks, copyButton.Clicks);
        Assert.Same(inner, protoButton.Clicks[0].Target);
        Assert.Equal(1, protoButton.OnClick.ListenerCount);

        // Four checks follow from one click: the template's listener stays silent, the copy's
        // inner node gets the call, the template's inner node gets none, and the outside sink is
        // called once.
        copyButton.Click();
        Assert.Equal(new[] { "copy listener" }, _order);
        Assert.Equal(new[] { "inner.Say(inside)" }, copy.Find("inner")!.GetComponent<CallSink>()!.Calls);
        Assert.Empty(inner.GetComponent<CallSink>()!.Calls);
        Assert.Equal(new[] { "sink.Say(outside)" }, _sink.Calls);
    }

    [Fact]
    public void Pointer_bindings_fire_on_press_release_and_click()
    {
        var icon = Box(_host.World, _host.Canvas, "icon", 400, 100, 100, 100);
        var bindings = icon.AddComponent<PointerBindings>();
        bindings.Down.Add(new MethodBinding(_sink.Node, "Say", BindingArgumentKind.Bool, "true"));
        bindings.Up.Add(new MethodBinding(_sink.Node, "Say", BindingArgumentKind.Bool, "false"));
        bindings.Click.Add(new MethodBinding(_sink.Node, "Ping"));

        _host.Press(icon);
        Assert.Equal(new[] { "sink.Say(true)" }, _sink.Calls);
        // Holding for 1.5 seconds must not repeat Down, and the long hold must still end in a
        // click, with Up coming before it.
        _host.StepSeconds(1.5f);
        Assert.Single(_sink.Calls);
        _host.Release();
        Assert.Equal(new[] { "sink.Say(true)", "sink.Say(false)", "sink.Ping" }, _sink.Calls);

        _sink.Calls.Clear();
        _host.Press(icon);
        _host.ReleaseAt(new Vector2(1000, 100)); // lifted elsewhere: released, but no click
        Assert.Equal(new[] { "sink.Say(true)", "sink.Say(false)" }, _sink.Calls);
    }

    [Fact]
    public void A_button_and_pointer_bindings_on_one_node_both_get_the_press()
    {
        // Down fires on the press and the button's binding on the release, so the expected order
        // follows from the tap, not from the order of adding.
        var bindings = _buttonNode.AddComponent<PointerBindings>();
        bindings.Down.Add(new MethodBinding(_sink.Node, "Say", BindingArgumentKind.String, "down"));
        _button.Clicks.Add(new MethodBinding(_sink.Node, "Ping"));
        _host.Tap(_buttonNode);
        Assert.Equal(new[] { "sink.Say(down)", "sink.Ping" }, _sink.Calls);
    }
}
