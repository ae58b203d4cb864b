/*
 * Checks how a CallbackList runs its two kinds of entry: scene calls, which name a target entity
 * and a "Component.Method" with an optional text argument, and listeners added from code. Tests
 * build calls with the Call helper, aim them at a CallSink made by Sink, invoke the list, and read
 * what the sink noted in Heard or what was logged. Calls bind to a method when first invoked and
 * keep that binding, so several tests invoke repeatedly to check warnings, rebinding and
 * allocation.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.Core;

/// Callback lists: scene calls bound to component methods (with or without a constant argument,
/// or the invoked value), then code listeners in order; missing targets and methods warned about
/// once; exceptions isolated; listeners added or removed while invoking.
public class CallbackListTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so the world and scene
    /// are not shared between tests.
    /// </summary>
    private readonly World world = new();
    private readonly Scene scene;

    public CallbackListTests() => scene = world.CreateScene("main");

    /// <summary>
    /// The entity's name matters because warnings and errors quote it.
    /// </summary>
    private CallSink Sink(string name = "target")
    {
        var entity = new Entity(name);
        var sink = entity.Add<CallSink>();
        scene.Add(entity);
        return sink;
    }

    /// <summary>
    /// An empty argument counts as none given: a plain list then needs a method without parameters,
    /// and a valued list may pass on its own value. A null target stands for a call with no entity
    /// set.
    /// </summary>
    private static SceneCall Call(Entity? target, string call, string argument = "") => new() { Target = target, Call = call, Argument = argument };

    /// <summary>
    /// The argument text is converted to fit the method's parameter. Pick has two overloads, and
    /// the text decides between them: "7" reads as a number and goes to the int one, "seven" to the
    /// text one.
    /// </summary>
    public static TheoryData<string, string, string> PlainCalls => new()
    {
        { "CallSink.Ping", "", "Ping" },
        { "CallSink.Count", "3", "Count 3" },
        { "CallSink.Count", "-12", "Count -12" },
        { "CallSink.Scale", "2.5", "Scale 2.5" },
        { "CallSink.Switch", "true", "Switch True" },
        { "CallSink.Say", "hello there", "Say hello there" },
        { "CallSink.Feel", "Loud", "Feel Loud" },
        { "CallSink.Pick", "7", "Pick int 7" },
        { "CallSink.Pick", "seven", "Pick text seven" },
        { "CallSink.Answer", "", "Answer" },
    };

    [Theory]
    [MemberData(nameof(PlainCalls))]
    public void A_scene_call_runs_its_method_with_the_argument_converted(string call, string argument, string heard)
    {
        var sink = Sink();
        var list = new CallbackList { Calls = [Call(sink.Entity, call, argument)] };

        list.Invoke();

        Assert.Equal([heard], sink.Heard);
    }

    /// <summary>
    /// The list is always invoked with 0.25. With no argument Scale receives that value, while a
    /// set argument wins over it, giving 2. Ping takes nothing, so the value is dropped.
    /// </summary>
    public static TheoryData<string, string, string> ValuedCalls => new()
    {
        { "CallSink.Scale", "", "Scale 0.25" },
        { "CallSink.Scale", "2", "Scale 2" },
        { "CallSink.Ping", "", "Ping" },
        { "CallSink.Count", "4", "Count 4" },
    };

    [Theory]
    [MemberData(nameof(ValuedCalls))]
    public void A_valued_list_hands_its_value_to_a_method_taking_one_unless_an_argument_is_set(string call, string argument, string heard)
    {
        var sink = Sink();
        var list = new CallbackList<float> { Calls = [Call(sink.Entity, call, argument)] };

        list.Invoke(0.25f);

        Assert.Equal([heard], sink.Heard);
    }

    [Fact]
    public void Scene_calls_run_in_list_order_then_listeners_in_the_order_added()
    {
        var sink = Sink();
        var list = new CallbackList { Calls = [Call(sink.Entity, "CallSink.Say", "first"), Call(sink.Entity, "CallSink.Say", "second")] };
        // The listeners write into the sink's own list, so one sequence shows both kinds of entry
        // in their true order.
        list.AddListener(() => sink.Heard.Add("listener 1"));
        list.AddListener(() => sink.Heard.Add("listener 2"));

        list.Invoke();

        Assert.Equal(["Say first", "Say second", "listener 1", "listener 2"], sink.Heard);
    }

    /// <summary>
    /// The first column picks the valued list, and an empty target means no entity at all. A name
    /// needs text on both sides of its dot, which is why "CallSink." gets the same warning as
    /// "CallSink". In the last row Say takes text, so it fits neither a call without a value nor
    /// one with a float.
    /// </summary>
    public static TheoryData<bool, string, string, string, string> Unbindable => new()
    {
        { false, "", "CallSink.Ping", "", "call 'CallSink.Ping' skipped: no target entity" },
        { false, "target", "CallSink", "", "call 'CallSink' on 'target' skipped: a call names ComponentType.Method" },
        { false, "target", "CallSink.", "", "call 'CallSink.' on 'target' skipped: a call names ComponentType.Method" },
        { false, "target", "Nowhere.Ping", "", "call 'Nowhere.Ping' on 'target' skipped: 'target' has no Nowhere" },
        { false, "target", "CallSink.Pong", "", "call 'CallSink.Pong' on 'target' skipped: CallSink has no public method Pong that takes no value" },
        { false, "target", "CallSink.Count", "", "call 'CallSink.Count' on 'target' skipped: CallSink has no public method Count that takes no value" },
        { false, "target", "CallSink.Count", "many", "call 'CallSink.Count' on 'target' skipped: CallSink has no public method Count that takes the argument 'many'" },
        { false, "target", "CallSink.Feel", "Silent", "call 'CallSink.Feel' on 'target' skipped: CallSink has no public method Feel that takes the argument 'Silent'" },
        { true, "target", "CallSink.Say", "", "call 'CallSink.Say' on 'target' skipped: CallSink has no public method Say that takes no value or a float" },
    };

    [Theory]
    [MemberData(nameof(Unbindable))]
    public void A_call_that_cannot_bind_warns_once_and_the_others_still_run(bool valued, string target, string call, string argument, string warning)
    {
        var sink = Sink();
        var broken = Call(target.Length > 0 ? sink.Entity : null, call, argument);
        var working = Call(sink.Entity, "CallSink.Ping");
        var plain = new CallbackList { Calls = [broken, working] };
        var withValue = new CallbackList<float> { Calls = [broken, working] };
        using var log = Log.Capture();

        // Invoked twice on purpose: the broken call warns only the first time, while the working
        // call after it runs both times.
        for (var i = 0; i < 2; i++)
        {
            if (valued) withValue.Invoke(1f);
            else plain.Invoke();
        }

        Assert.Equal([$"[Warning] {warning}"], log.Lines);
        Assert.Equal(["Ping", "Ping"], sink.Heard);
    }

    /// <summary>
    /// A named method rather than a lambda, because the log quotes the type and method name of the
    /// listener that threw.
    /// </summary>
    private static void Explode() => throw new InvalidOperationException("bang");

    [Fact]
    public void An_exception_is_logged_with_the_name_of_what_threw_and_the_rest_still_runs()
    {
        var sink = Sink();
        // Each thrower has something after it, a call after Boom and a listener after Explode, to
        // show that neither exception cuts the list short.
        var list = new CallbackList { Calls = [Call(sink.Entity, "CallSink.Boom"), Call(sink.Entity, "CallSink.Say", "after")] };
        list.AddListener(Explode);
        list.AddListener(() => sink.Heard.Add("last listener"));
        using var log = Log.Capture();

        list.Invoke();

        Assert.Equal(["Say after", "last listener"], sink.Heard);
        // Only the first line of each message is compared; the lines after it vary with the stack
        // trace.
        Assert.Equal(
            [
                "call 'CallSink.Boom' on 'target' threw System.InvalidOperationException: boom",
                "listener CallbackListTests.Explode threw System.InvalidOperationException: bang",
            ],
            log.Messages(LogLevel.Error).Select(m => m.Split('\n')[0]));
    }

    [Fact]
    public void Listeners_run_as_the_list_stood_when_invoke_began()
    {
        var heard = new List<string>();
        var list = new CallbackList<int>();
        void Late(int n) => heard.Add($"late {n}");
        void Doomed(int n) => heard.Add($"doomed {n}");
        // During the first invocation this adds Late and removes Doomed, yet "doomed 1" is still
        // heard and "late 1" is not. The second invocation uses the changed list, giving "changer
        // 2" and "late 2".
        void Changer(int n)
        {
            heard.Add($"changer {n}");
            if (n != 1) return;
            list.AddListener(Late);
            list.RemoveListener(Doomed);
        }
        list.AddListener(Changer);
        list.AddListener(Doomed);

        list.Invoke(1);
        list.Invoke(2);

        Assert.Equal(["changer 1", "doomed 1", "changer 2", "late 2"], heard);
    }

    [Fact]
    public void Remove_takes_the_latest_occurrence_and_remove_all_keeps_the_scene_calls()
    {
        var sink = Sink();
        var list = new CallbackList { Calls = [Call(sink.Entity, "CallSink.Ping")] };
        void A() => sink.Heard.Add("A");
        void B() => sink.Heard.Add("B");
        list.AddListener(A);
        list.AddListener(B);
        list.AddListener(A);

        // The list holds A, B, A. Taking the latest A leaves A, B, as the expected order shows;
        // taking the first would leave B, A.
        list.RemoveListener(A);
        // A new lambda equals no listener in the list, so this removal must do nothing.
        list.RemoveListener(() => { });
        // Read before the list is cleared. It counts listeners only, so the scene call to Ping is
        // not in the 2.
        var afterRemove = list.ListenerCount;
        list.Invoke();
        list.RemoveAllListeners();
        // Only the scene call is left to run, which gives the last Ping in the expected list.
        list.Invoke();

        Assert.Equal(2, afterRemove);
        Assert.Equal(0, list.ListenerCount);
        Assert.Equal(["Ping", "A", "B", "Ping"], sink.Heard);
    }

    [Fact]
    public void A_call_binds_again_when_its_target_changes_or_its_component_is_destroyed()
    {
        var first = Sink("first");
        var second = Sink("second");
        var call = Call(first.Entity, "CallSink.Ping");
        var list = new CallbackList { Calls = [call] };
        using var log = Log.Capture();

        list.Invoke();
        // The call is already bound to first's sink, so it must notice the new target and not keep
        // using the old binding.
        call.Target = second.Entity;
        list.Invoke();
        // Destroys only the component; the entity stays and is still the target. The next
        // invocation therefore warns that 'second' has no CallSink, and the one after it stays
        // silent.
        world.DestroyNow(second);
        list.Invoke();
        list.Invoke();
        // A call that failed to bind is not given up for good: with a usable target it binds and
        // runs again.
        call.Target = first.Entity;
        list.Invoke();

        Assert.Equal(["Ping", "Ping"], first.Heard);
        Assert.Equal(["Ping"], second.Heard);
        Assert.Equal(["[Warning] call 'CallSink.Ping' on 'second' skipped: 'second' has no CallSink"], log.Lines);
    }

    [Fact]
    public void A_copied_tree_calls_its_own_components_even_after_the_original_was_bound()
    {
        var root = new Entity("panel");
        var sink = root.Add<CallSink>();
        var button = root.Add<Button>();
        button.OnClick.Calls.Add(Call(root, "CallSink.Ping"));
        scene.Add(root);
        // Binds the original's call before the copy is made, so a copy that took over the binding
        // would ping the original's sink.
        button.OnClick.Invoke();

        var copy = world.Spawn(root, scene);
        var copiedSink = copy.Get<CallSink>()!;
        // Starts the copy from an empty list, so the check does not depend on whether spawning
        // carries over what the original had heard.
        copiedSink.Heard.Clear();
        copy.Get<Button>()!.OnClick.Invoke();

        // Still a single Ping, from the original's own click; the click on the copy must not reach
        // this sink.
        Assert.Equal(["Ping"], sink.Heard);
        Assert.Equal(["Ping"], copiedSink.Heard);
    }

    [Fact]
    public void Invoking_allocates_nothing_once_bound()
    {
        var sink = Sink();
        var plain = new CallbackList { Calls = [Call(sink.Entity, "CallSink.Add", "2")] };
        var valued = new CallbackList<float> { Calls = [Call(sink.Entity, "CallSink.AddValue")] };
        plain.AddListener(() => sink.Total++);
        valued.AddListener(v => sink.Total += (int)v);
        // The first invocation of each list does the binding, which may allocate, so it happens
        // before measuring starts.
        plain.Invoke();
        valued.Invoke(1f);

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                plain.Invoke();
                valued.Invoke(1f);
            }
        });

        Assert.Equal(0, allocated);
        // One round adds 5: the plain list adds 2 by its call and 1 by its listener, and the
        // valued list adds its value 1 twice. There are 1001 rounds, counting the one used for
        // binding, so the total also proves that the measured invocations really ran.
        Assert.Equal(1001 * 5, sink.Total);
    }
}
