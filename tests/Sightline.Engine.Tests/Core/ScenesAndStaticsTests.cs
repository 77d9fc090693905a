/*
 * Checks what a host owns and when it lets go of it: scenes, the values behind HostLocal,
 * HostEvent and HostSingleton, and objects being destroyed. Each test opens its own TestHost,
 * builds objects in it and calls Step, after which requested loads and destructions have taken
 * effect. The slots sit in static fields or locals while their contents belong to the current
 * host, so two tests read one slot again under a second host. The nested behaviours claim,
 * release, count or call back from Awake and OnDestroy.
 */
using System.Runtime.CompilerServices;
using Sightline.Engine.UI;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Core;

public sealed class ScenesAndStaticsTests
{
    private sealed class Singleton : GameBehaviour
    {
        /// <summary>
        /// One static slot serves the whole process, but its holder is looked up for the current
        /// host, so a test need not clear it for the next.
        /// </summary>
        private static readonly HostSingleton<Singleton> s_instance = new();
        public static Singleton? Instance => s_instance.Instance;

        protected internal override void Awake() => s_instance.ClaimOrDestroy(this);

        /// <summary>
        /// This runs for a refused duplicate as well. Release ignores anyone but the holder, so the
        /// duplicate's end leaves the first claimant in place.
        /// </summary>
        protected internal override void OnDestroy() => s_instance.Release(this);
    }

    [Fact]
    public void Scene_load_happens_at_end_of_frame_and_keeps_survivors()
    {
        using var host = new TestHost();
        int lobbyBuilds = 0;
        host.Host.Scenes.Register(0, "Lobby", _ =>
        {
            lobbyBuilds++;
            new GameObject("Manager").AddComponent<Singleton>();
            new GameObject("LobbyOnly");
        });
        host.Host.Scenes.Register(1, "Game", _ => new GameObject("GameOnly"));
        host.Host.Scenes.LoadSceneNow(0);
        Singleton first = Singleton.Instance!;

        host.Host.Scenes.LoadScene(1);
        Assert.NotNull(GameObject.Find("LobbyOnly")); // not before the frame ends
        host.Step();
        Assert.Null(GameObject.Find("LobbyOnly"));
        Assert.NotNull(GameObject.Find("GameOnly"));
        Assert.Equal(1, host.Host.Scenes.ActiveSceneIndex);
        Assert.True(first != null);

        host.Host.Scenes.LoadScene(0);
        // The first step ends by building the lobby again, where the new Manager finds the slot
        // taken. The second gives that duplicate a full frame to be gone before the survivors are
        // counted.
        host.Step();
        host.Step();
        Assert.Equal(2, lobbyBuilds);
        Assert.Same(first, Singleton.Instance); // the duplicate destroyed itself
        Assert.Single(host.Host.Objects.FindAll<Singleton>());
    }

    [Fact]
    public void Two_hosts_in_a_row_start_clean()
    {
        using (var a = new TestHost())
        {
            new GameObject("m").AddComponent<Singleton>();
            Assert.NotNull(Singleton.Instance);
        }
        // The first host is disposed with its singleton still alive, so the static slot must read
        // as empty here without anyone having destroyed the holder by hand.
        using var b = new TestHost();
        Assert.Null(Singleton.Instance);
    }

    [Fact]
    public void Unknown_scene_is_an_error_not_a_crash()
    {
        using var host = new TestHost();
        // Nothing was loaded before this request, so a refused load leaves the active index at -1,
        // and Step has to return normally with the error only logged.
        host.Host.Scenes.LoadScene(7);
        host.Step();
        Assert.True(host.LogContains("场景未注册: 7"));
        Assert.Equal(-1, host.Host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Slots_of_different_types_never_share_a_value()
    {
        using var host = new TestHost();
        var text = new HostLocal<string>();
        var handler = new HostLocal<Action>();
        var list = new HostLocal<List<int>>();
        // Statics of a generic type are separate for each type argument, so an index counter kept
        // in HostLocal<T> itself would give these three slots the same number. Writing all three
        // before reading any makes such a clash show.
        text.Value = "a";
        handler.Value = static () => { };
        list.Value = new List<int>();

        Assert.Equal("a", text.Value);
        Assert.NotNull(handler.Value);
        Assert.NotNull(list.Value);
    }

    [Fact]
    public void Host_event_subscribers_belong_to_their_host_and_leave_one_by_one()
    {
        var slot = new HostEvent<Action<string>>();
        var heard = new List<string>();
        Action<string> a = m => heard.Add("a" + m), b = m => heard.Add("b" + m);
        using (new TestHost())
        {
            slot.Add(a);
            slot.Add(b);
            // A null handler must be accepted and leave the two others alone: the next call adds
            // exactly a1 and b1 to the list.
            slot.Add(null);
            slot.Handlers?.Invoke("1");
            slot.Remove(a);
            slot.Remove(a); // a second removal, like one of a handler never added, changes nothing
            slot.Handlers?.Invoke("2");
            slot.Remove(b);
            Assert.Null(slot.Handlers);
            // Left subscribed on purpose when the host is disposed, so that the check under the
            // next host has something that could leak.
            slot.Add(a);
        }
        Assert.Equal(["a1", "b1", "b2"], heard);

        using var next = new TestHost();
        Assert.Null(slot.Handlers); // the subscriber left behind by the last host is not carried over
    }

    [Fact]
    public void Host_singleton_refuses_a_second_claim_until_the_holder_is_gone()
    {
        using var host = new TestHost();
        var slot = new HostSingleton<GameObject>();
        var first = new GameObject("first");
        var second = new GameObject("second");
        Assert.True(slot.TryClaim(first));
        Assert.True(slot.TryClaim(first)); // claiming again is harmless
        Assert.False(slot.TryClaim(second));
        Assert.Same(first, slot.Instance);

        slot.Release(second); // only the holder can release
        Assert.Same(first, slot.Instance);

        EngineObject.Destroy(first);
        // Release is not called for the holder here; its destruction alone must make Instance read
        // null and open the slot to the second object.
        host.Step();
        Assert.Null(slot.Instance);
        Assert.True(slot.TryClaim(second));
    }

    private sealed class SceneSingleton : GameBehaviour
    {
        private static readonly HostSingleton<SceneSingleton> s_instance = new();
        public static SceneSingleton? Instance => s_instance.Instance;
        public bool Claimed;

        /// <summary>
        /// The result is kept because a refused claimant is still a live object until the step
        /// ends, and the test reads both outcomes before that.
        /// </summary>
        protected internal override void Awake() => Claimed = s_instance.ClaimOrDestroy(this, surviveSceneLoads: false);

        protected internal override void OnDestroy() => s_instance.Release(this);
    }

    [Fact]
    public void Claim_or_destroy_keeps_the_first_takes_a_duplicates_whole_object_and_marks_only_the_claimant_to_survive()
    {
        using var host = new TestHost();
        var firstRoot = new GameObject("firstRoot");
        var firstChild = new GameObject("firstChild");
        // The claimant sits one level down so that marking only its own object would be noticed: a
        // scene load would take the unmarked root and the child with it.
        firstChild.Transform.SetParent(firstRoot.Transform);
        Singleton first = firstChild.AddComponent<Singleton>();
        var duplicateObject = new GameObject("duplicate");
        Singleton duplicate = duplicateObject.AddComponent<Singleton>();

        Assert.Same(first, Singleton.Instance);
        Assert.True(firstRoot.SurvivesSceneLoad); // the root of the claimant's tree, not only its own node
        Assert.False(duplicateObject.SurvivesSceneLoad);
        host.Step();
        Assert.True(duplicateObject.IsDestroyed); // the object, not just the component
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, Singleton.Instance); // the duplicate's end released nothing

        var sceneOwned = new GameObject("scene").AddComponent<SceneSingleton>();
        var sceneDuplicate = new GameObject("sceneDuplicate").AddComponent<SceneSingleton>();
        Assert.True(sceneOwned.Claimed);
        Assert.False(sceneDuplicate.Claimed);
        Assert.False(sceneOwned.GameObject.SurvivesSceneLoad);
        host.Step();
        Assert.True(sceneDuplicate.GameObject.IsDestroyed);

        // Destroying the root takes the holder below it as well, which leaves the slot free for
        // the successor.
        EngineObject.Destroy(first.GameObject.Transform.Root.GameObject);
        host.Step();
        var successor = new GameObject("successor").AddComponent<Singleton>();
        Assert.Same(successor, Singleton.Instance);
    }

    private sealed class Probe : GameBehaviour
    {
        /// <summary>
        /// Static, so it outlives each host and has to be set to zero by the test that reads it.
        /// </summary>
        public static int Awakes;

        protected internal override void Awake() => Awakes++;
    }

    // A component asked for from a dying object's own callbacks (a graphic looking up its
    // rectangle after the rectangle went first) must die with it, not stay in the update list
    // and keep the whole old scene reachable.
    [Fact]
    public void A_scene_load_leaves_nothing_of_the_old_scene_alive()
    {
        using var host = new TestHost();
        host.Host.Scenes.Register(0, "Menu", _ =>
        {
            Canvas canvas = UiBuilder.CreateCanvas("Menu");
            VerticalLayoutGroup list = UiBuilder.VerticalLayout(canvas);
            for (int i = 0; i < 3; i++) UiBuilder.Label(UiBuilder.Panel(list), "item");
            UiBuilder.Button(canvas, "go");
        });
        host.Host.Scenes.Register(1, "Empty", _ => { });

        WeakReference menu = LoadAndForget(host, 0);
        // After the first menu this loads scenes 0, 1 and 0, so the menu is also replaced by a
        // copy of itself; the load of scene 1 afterwards leaves a scene with no objects.
        for (int i = 0; i < 3; i++)
        {
            host.Host.Scenes.LoadScene(i % 2);
            host.Step(2);
        }
        host.Host.Scenes.LoadScene(1);
        host.Step(2);

        // An object with a finalizer survives the collection that finds it dead, along with what
        // it refers to. The second collection, after the finalizers have run, can then free it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(menu.IsAlive, "the first menu's canvas is still reachable after the scene was replaced");
        Assert.Empty(host.Host.Objects.Roots);
    }

    [Fact]
    public void A_component_added_to_a_dying_object_is_born_destroyed_and_never_wakes()
    {
        using var host = new TestHost();
        var go = new GameObject("dying");
        Probe.Awakes = 0;
        Probe? late = null;
        // The callback runs inside the object's own destruction, during the step below, so Probe
        // is added when the object is already dying. AddComponent must still return an instance,
        // and that instance must skip Awake.
        go.AddComponent<DestroyCallback>(d => d.OnDying = () => late = go.AddComponent<Probe>());
        EngineObject.Destroy(go);
        host.Step();

        Assert.NotNull(late);
        Assert.True(late!.IsDestroyed);
        Assert.Equal(0, Probe.Awakes);
        // Compares references, so no equality defined by the component type can affect the answer.
        Assert.DoesNotContain(go.Components, c => ReferenceEquals(c, late));
    }

    private sealed class DestroyCallback : GameBehaviour
    {
        public Action? OnDying;

        protected internal override void OnDestroy() => OnDying?.Invoke();
    }

    /// <summary>
    /// Kept out of line so that the strong reference to the root lives only in this method's frame.
    /// Inlined, it could stay in a local of the test and keep the scene reachable through the
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndForget(TestHost host, int scene)
    {
        host.Host.Scenes.LoadSceneNow(scene);
        host.Step(2);
        return new WeakReference(host.Host.Objects.Roots[0]);
    }
}
