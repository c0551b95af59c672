/*
 * Registers Lua functions on a model component and checks when they are called, with which
 * arguments, and when their handles are released. The constructor sets up a button named Gate, the
 * model and a Lua recorder whose entries go into the global calls table, which Calls reads back as
 * strings. Tests register through Run, trigger a click, a sweep or a change of visibility, then
 * compare the entries and the handle count. The test framework creates the class anew for each
 * test, so no entries or registrations carry over.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using GameFramework;

namespace Client.Tests.Input.Pinned;

/// <summary>Script functions on a model's click and sweep through the model component, called as scripts call them.</summary>
public sealed class ModelEventTests : IDisposable
{
    static readonly Vector2 At = new(300, 200);
    readonly InputWorld w = new();
    readonly Button button;
    readonly ModelUIBehaviour model;

    public ModelEventTests()
    {
        button = w.Button(At, new Vector2(80, 40));
        button.SceneObject.Name = "Gate";
        model = new SceneObject("Model").AddComponent<ModelUIBehaviour>();
        // The function that note returns records its tag and arguments as one line: engine objects
        // by their Name, anything else through tostring. Counting with select('#', ...) keeps nil
        // arguments in the record.
        w.Lua.DoString("""
            calls = {}
            function note(tag) return function(...)
              local parts = { tag }
              for i = 1, select('#', ...) do local v = select(i, ...) parts[#parts + 1] = type(v) == 'userdata' and v.Name or tostring(v) end
              calls[#calls + 1] = table.concat(parts, ' ')
            end end
            """);
        w.Lua.SetGlobal("model", model);
        w.Lua.SetGlobal("gate", button.SceneObject);
    }

    public void Dispose() => w.Dispose();

    void Run(string chunk) => w.Lua.DoString(chunk);

    /// <summary>
    /// A click takes both the press and the release over the button, so they are sent as two
    /// separate pointer states at the same point.
    /// </summary>
    void Click()
    {
        w.Pointer(At, true);
        w.Pointer(At, false);
    }

    /// <summary>
    /// An empty table joins to an empty string, and dropping empty entries turns that into an empty
    /// list rather than a list of one blank. A tag must not contain '|', or it would be split in
    /// two.
    /// </summary>
    List<string> Calls() => ((string)w.Lua.DoString("return table.concat(calls, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// A table arrives whole as one argument and isn't unpacked. Its printed address differs from
    /// run to run, so only the start of the entry is compared.
    /// </summary>
    [Theory]
    [InlineData("note('click')", "click Gate")]
    [InlineData("note('click'), 7, 'north'", "click Gate 7 north")]
    [InlineData("note('click'), { 1 }", "click Gate table: ")]
    public void A_click_calls_the_function_with_the_object_then_the_values_given_in_order(string arguments, string expected)
    {
        Run($"model:AddClickEvent(gate, {arguments})");
        Click();
        Assert.StartsWith(expected, Assert.Single(Calls()));
    }

    [Fact]
    public void A_second_registration_leaves_one_listener_and_lets_the_first_go_and_after_removal_a_click_calls_nothing()
    {
        var before = w.Lua.HandleCount;
        Run("model:AddClickEvent(gate, note('first'), { 'kept by the first' })");
        Run("model:AddClickEvent(gate, note('second'))");
        Assert.Equal(1, button.OnClick.RuntimeListenerCount);
        // The one handle left is the second function's; the first function and its table have both
        // been released.
        Assert.Equal(before + 1, w.Lua.HandleCount);
        Click();
        Assert.Equal(["second Gate"], Calls());

        Run("model:RemoveClick(gate)");
        Click();
        Assert.Equal(["second Gate"], Calls());
        Assert.Equal(before, w.Lua.HandleCount);
    }

    [Fact]
    public void A_sweep_calls_its_function_with_the_values_given_and_one_registration_per_object_replaces_the_other_kind()
    {
        // The sweep registration needs this trigger on the object beforehand; it does not add one
        // itself.
        var trigger = button.SceneObject.AddComponent<SweepEventTrigger>();
        Run("model:AddClickEvent(gate, note('click'))");
        Run("model:AddSweepEvent(gate, note('sweep'), 'east')");
        trigger.onSweepIn.Invoke();
        // The click must stay silent because the sweep has taken over the gate's single
        // registration. A sweep function gets only the given values, so the entry lacks the
        // object's name.
        button.OnClick.Invoke();
        Assert.Equal(["sweep east"], Calls());
    }

    [Fact]
    public void A_model_coming_into_view_calls_the_first_function_and_leaving_it_the_second_with_the_values_given()
    {
        var box = new SceneObject("Box");
        box.AddComponent<MeshFilter>().Mesh = Mesh.Builtin(PrimitiveType.Cube);
        box.AddComponent<MeshRenderer>();
        // At z = -200 the box is out of the camera's view and at the origin it is in view.
        // Starting outside makes the first move a real entry.
        box.Transform.Position = new Vector3(0, 0, -200);
        w.Lua.SetGlobal("box", box);
        var before = w.Lua.HandleCount;
        Run("model:AddBecameEvent(box, note('seen'), note('lost'), 'north', { 1 })");
        // Unlike the sweep, this registration adds its trigger to the object by itself.
        Assert.NotNull(box.GetComponent<BecameEventTrigger>());
        w.Host.Step();
        box.Transform.Position = Vector3.Zero;
        w.Host.Step();
        box.Transform.Position = new Vector3(0, 0, -200);
        w.Host.Step();
        // Cuts off the table's address after the last colon, since it can't be predicted.
        Assert.Equal(["seen north table:", "lost north table:"], Calls().Select(c => c[..c.LastIndexOf(':')] + ":"));

        Run("model:AddBecameEvent(box, note('seen again'), note('lost again'))");
        // Two handles remain, one for each new function; the earlier pair and their table are
        // gone. RemoveClick below releases this kind of registration as well.
        Assert.Equal(before + 2, w.Lua.HandleCount);
        box.Transform.Position = Vector3.Zero;
        w.Host.Step();
        Assert.Equal("seen again", Calls()[^1]);
        Run("model:RemoveClick(box)");
        Assert.Equal(before, w.Lua.HandleCount);
    }

    [Fact]
    public void Registrations_that_find_nothing_to_listen_to_let_their_functions_and_values_go_and_clearing_or_destroying_lets_all_go()
    {
        var plain = new SceneObject("Plain");
        w.Lua.SetGlobal("plain", plain);
        var before = w.Lua.HandleCount;
        // Each call lacks something: a button, a sweep trigger, the object itself, and a renderer.
        // The handles are already taken when the call arrives, so the refusal has to release them.
        Run("""
            model:AddClickEvent(plain, note('never'), {})
            model:AddSweepEvent(gate, note('never'), {})
            model:AddClickEvent(nil, note('never'))
            model:AddBecameEvent(plain, note('never'), nil, {})
            """);
        Assert.Equal(before, w.Lua.HandleCount);

        Run("model:AddClickEvent(gate, note('click'), {})");
        Run("model:ClearClick()");
        Click();
        Assert.Empty(Calls());
        Run("model:AddClickEvent(gate, note('click'), {})");
        // The button outlives the model, so the click below shows that the listener was taken off
        // it along with the handles.
        EngineObject.Destroy(model.SceneObject);
        w.Host.Step();
        Assert.Equal(before, w.Lua.HandleCount);
        Click();
        Assert.Empty(Calls());
    }
}
