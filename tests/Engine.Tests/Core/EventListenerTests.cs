/*
 * Checks when GameEvent and its generic forms call, skip, drop and report their listeners. A test
 * makes a headless host first, then scene objects carrying Listener or Thrower components,
 * subscribes them, raises the event and reads the counters, ListenerCount or the world's log.
 * Listener counts calls and Thrower fails on purpose. Two tests measure allocated bytes around
 * raises, so they warm the event up first and keep their own allocations outside the measured
 * stretch.
 */
using System;
using System.Linq;
using Xunit;

namespace Engine.Tests.Core;

public sealed class EventListenerTests
{
    private sealed class Listener : Behaviour
    {
        public int Calls;
        public void Hear() => Calls++;
        public void Hear(int _) => Calls++;
        /// <summary>
        /// Raised with 1, 2, 3 this adds 6 - 5 = 1, so the three-argument form counts one call like
        /// the others and also proves that the arguments arrived.
        /// </summary>
        public void Hear(int a, int b, int c) => Calls += a + b + c - 5;
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Mutable so that a test can change the exception text between raises and see whether the
        /// new text is logged again.
        /// </summary>
        public string Message = "bad state";
        public void Hear() => throw new InvalidOperationException(Message);
    }

    /// <summary>
    /// With rethrow false a listener's exception ends up in the world's log; with true it also
    /// comes out of Invoke.
    /// </summary>
    private static HeadlessHost Host(bool rethrow = false) =>
        HeadlessHost.WithScene(_ => { }, new WorldOptions { RethrowExceptions = rethrow });

    private static Listener NewListener(string name) => new SceneObject(name).AddComponent<Listener>();

    public enum Subscription { ComponentOwner, ObjectOwner, MethodOfComponent }

    [Theory]
    [InlineData(Subscription.ComponentOwner, false, true)]
    [InlineData(Subscription.ComponentOwner, true, true)]
    [InlineData(Subscription.ObjectOwner, false, false)] // the object outlives its component
    [InlineData(Subscription.ObjectOwner, true, true)]
    [InlineData(Subscription.MethodOfComponent, false, true)]
    [InlineData(Subscription.MethodOfComponent, true, true)]
    public void A_listener_is_dropped_once_its_owner_is_destroyed(Subscription how, bool destroyObject, bool dropped)
    {
        using var host = Host();
        var e = new GameEvent("Test");
        var owner = NewListener("Owner");
        // Closures count here and Hear counts in owner.Calls. Only one of the two moves in a given
        // case, so their sum is the call count for whichever subscription was used.
        int closureCalls = 0;
        switch (how)
        {
            case Subscription.ComponentOwner: e.AddListener(owner, () => closureCalls++); break;
            case Subscription.ObjectOwner: e.AddListener(owner.Owner, () => closureCalls++); break;
            // No owner is passed here, so the event can only tie the listener to the component
            // through the delegate's target.
            case Subscription.MethodOfComponent: e.AddListener(owner.Hear); break;
        }
        // The control: its owner lives on, so it must hear all three raises whatever happens to
        // the first listener.
        var other = NewListener("Other");
        e.AddListener(other, other.Hear);

        e.Invoke();
        Assert.Equal(1, closureCalls + owner.Calls);
        if (destroyObject) owner.Owner.DestroyNow();
        else owner.DestroyNow();
        // Two raises after the destruction separate the outcomes: a dropped listener stays at 1
        // call, a surviving one reaches 1 + 2 = 3.
        e.Invoke();
        e.Invoke();

        Assert.Equal(dropped ? 1 : 3, closureCalls + owner.Calls);
        Assert.Equal(3, other.Calls);
        Assert.Equal(dropped ? 1 : 2, e.ListenerCount);
        // Dropping a dead listener is normal, so it must leave no warning or error behind.
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void An_owner_destroyed_by_an_earlier_listener_is_not_called_in_the_same_invocation()
    {
        using var host = Host();
        var e = new GameEvent("Test");
        var victim = NewListener("Victim");
        var killer = NewListener("Killer");
        // Added before the victim's listener, so it runs first and the victim is already dead when
        // its turn comes within the same raise.
        e.AddListener(killer, () => victim.Owner.DestroyNow());
        e.AddListener(victim, victim.Hear);
        e.Invoke();
        Assert.Equal(0, victim.Calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_once_per_message_and_the_others_still_run()
    {
        using var host = Host();
        var e = new GameEvent("OnScore");
        var before = NewListener("Before");
        var thrower = new SceneObject("Board").AddComponent<Thrower>();
        // Gives the second thrower a parent, so its log entry must show the path Board/Mark and
        // not just the object's own name.
        new SceneObject("Mark", thrower.Transform);
        var child = thrower.Transform.GetChild(0).Object.AddComponent<Thrower>();
        var after = NewListener("After");
        e.AddListener(before, before.Hear);
        e.AddListener(thrower, thrower.Hear);
        e.AddListener(child, child.Hear);
        e.AddListener(after, after.Hear);

        // Three raises with an unchanged message give one error for each of the two throwers. The
        // fourth raise changes only the parent's message and adds one more, 3 in all, while the
        // healthy listeners count 3 + 1 = 4 calls.
        for (int i = 0; i < 3; i++) e.Invoke();
        thrower.Message = "worse state";
        e.Invoke();

        Assert.Equal(4, before.Calls);
        Assert.Equal(4, after.Calls);
        var errors = host.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(3, errors.Count); // each listener's first message, then the new message once
        Assert.StartsWith("Thrower on 'Board' threw in a listener of OnScore: System.InvalidOperationException: bad state", errors[0]);
        Assert.StartsWith("Thrower on 'Board/Mark' threw in a listener of OnScore: ", errors[1]);
        Assert.Contains("worse state", errors[2]);
    }

    [Fact]
    public void A_rethrowing_world_runs_every_listener_before_it_rethrows()
    {
        using var host = Host(rethrow: true);
        var e = new GameEvent<int>("Test");
        var thrower = new SceneObject("T").AddComponent<Thrower>();
        var after = NewListener("After");
        // Thrower.Hear has no overload taking an int, so a lambda discards the argument and the
        // owner is named explicitly.
        e.AddListener(thrower, _ => thrower.Hear());
        e.AddListener(after, after.Hear);
        var ex = Assert.Throws<InvalidOperationException>(() => e.Invoke(1));
        Assert.Equal("bad state", ex.Message);
        // The listener after the thrower has run although Invoke threw, so the exception is held
        // back until the list is finished.
        Assert.Equal(1, after.Calls);
    }

    [Fact]
    public void A_copied_listener_lives_with_the_copy_of_its_owner()
    {
        SceneObject template = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            template = SceneObject.CreateTemplate("tpl");
            var holder = template.AddComponent<EventHolder>();
            var ear = new SceneObject("ear", template.Transform).AddComponent<Listener>();
            // Subscribed on the template only. The copies get this listener through Instantiate,
            // which has to point it at their own ear.
            holder.Raised.AddListener(ear, ear.Hear);
        });
        var a = template.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var b = template.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // Kills the ear of one copy only. Had both copies kept the template's ear as owner, this
        // would change nothing and the count for a would not fall to 0.
        a.Transform.GetChild(0).Object.DestroyNow();
        a.GetComponent<EventHolder>()!.Raised.Invoke();
        b.GetComponent<EventHolder>()!.Raised.Invoke();
        Assert.Equal(1, b.Transform.GetChild(0).Object.GetComponent<Listener>()!.Calls);
        Assert.Equal(0, a.GetComponent<EventHolder>()!.Raised.ListenerCount);
    }

    private sealed class EventHolder : Behaviour
    {
        public GameEvent Raised = new(nameof(Raised));
    }

    [Fact]
    public void Invoking_allocates_nothing()
    {
        using var host = Host();
        var e0 = new GameEvent("A");
        var e1 = new GameEvent<int>("B");
        var e3 = new GameEvent<int, int, int>("C");
        var l = NewListener("L");
        var gone = NewListener("Gone");
        e0.AddListener(l, l.Hear);
        e1.AddListener(l, l.Hear);
        e3.AddListener(l, l.Hear);
        e0.AddListener(gone, gone.Hear);
        // Destroyed before the warm-up, so the dead listener is dropped there and not inside the
        // measured loop.
        gone.DestroyNow();
        // Warm-up: one-time allocations happen here. It adds 10 * 3 = 30 calls, and the measured
        // 1000 * 3 bring the total to 3030.
        for (int i = 0; i < 10; i++) { e0.Invoke(); e1.Invoke(i); e3.Invoke(1, 2, 3); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { e0.Invoke(); e1.Invoke(i); e3.Invoke(1, 2, 3); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3030, l.Calls);
    }

    [Fact]
    public void A_listener_leaving_costs_no_allocation_at_the_next_raise()
    {
        using var host = Host();
        var e = new GameEvent<int>("Size");
        var stay = NewListener("Stay");
        e.AddListener(stay, stay.Hear);
        var leaving = new Listener[50];
        // Keeps the delegates, so the instance that was added is also the one handed to
        // RemoveListener.
        var hear = new System.Action<int>[50];
        for (int i = 0; i < leaving.Length; i++)
        {
            leaving[i] = NewListener("Car" + i);
            hear[i] = leaving[i].Hear;
            e.AddListener(leaving[i], hear[i]);
        }
        // Warm: the first owner to go makes the event's one drop-the-dead predicate.
        leaving[1].Owner.DestroyNow();
        e.Invoke(0);
        e.Invoke(0);
        long allocated = 0;
        for (int i = 0; i < leaving.Length; i++)
        {
            // The two ways a listener leaves: removed, or its owner destroyed.
            if (i % 2 == 0) e.RemoveListener(hear[i]);
            else if (i > 1) leaving[i].Owner.DestroyNow();
            // The window covers the raise alone; what removing or destroying costs is left out on
            // purpose. Index 1 matches neither branch above because its owner went in the warm-up.
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Invoke(i);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // Two warm-up raises and 50 in the loop; the listener that stays misses none of them while
        // the list shrinks around it.
        Assert.Equal(52, stay.Calls);
    }

    [Fact]
    public void A_listener_added_during_a_raise_waits_for_the_next_and_the_running_one_is_undisturbed()
    {
        using var host = Host();
        var e = new GameEvent("Nested");
        var calls = new System.Collections.Generic.List<string>();
        var a = NewListener("A");
        var b = NewListener("B");
        e.AddListener(a, () =>
        {
            calls.Add("a");
            // True only on the first entry. The nested raise comes back here with two entries in
            // the list, which stops the recursion.
            if (calls.Count == 1)
            {
                // This method group makes a new delegate, so removal depends on delegates being
                // equal when target and method are equal.
                e.RemoveListener(b.Hear);
                e.AddListener(b, () => calls.Add("late"));
                e.Invoke(); // nested: sees the new list
            }
        });
        e.AddListener(b, b.Hear);
        e.Invoke();
        // Outer: a, (nested: a, late), then b still runs in the outer raise as it was when it began.
        Assert.Equal(["a", "a", "late"], calls);
        // The one call comes from the outer raise, which still holds b.Hear; the nested raise ran
        // after its removal and skipped it.
        Assert.Equal(1, b.Calls);
    }
}
