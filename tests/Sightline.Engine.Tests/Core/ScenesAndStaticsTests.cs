using System.Runtime.CompilerServices;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Core;

public sealed class ScenesAndStaticsTests
{
    private sealed class Singleton : GameBehaviour
    {
        private static readonly HostLocal<Singleton> s_instance = new();
        public static Singleton? Instance => s_instance.Value;

        protected internal override void Awake()
        {
            if (s_instance.Value != null)
            {
                EngineObject.Destroy(GameObject);
                return;
            }
            s_instance.Value = this;
            EngineObject.DontDestroyOnLoad(GameObject);
        }

        protected internal override void OnDestroy()
        {
            if (s_instance.Value == (object)this) s_instance.Value = null;
        }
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
        using var b = new TestHost();
        Assert.Null(Singleton.Instance);
    }

    [Fact]
    public void Unknown_scene_is_an_error_not_a_crash()
    {
        using var host = new TestHost();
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
        text.Value = "a";
        handler.Value = static () => { };
        list.Value = new List<int>();

        Assert.Equal("a", text.Value);
        Assert.NotNull(handler.Value);
        Assert.NotNull(list.Value);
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
        host.Step();
        Assert.Null(slot.Instance);
        Assert.True(slot.TryClaim(second));
    }

    private sealed class Probe : GameBehaviour
    {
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
        for (int i = 0; i < 3; i++)
        {
            host.Host.Scenes.LoadScene(i % 2);
            host.Step(2);
        }
        host.Host.Scenes.LoadScene(1);
        host.Step(2);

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
        go.AddComponent<DestroyCallback>(d => d.OnDying = () => late = go.AddComponent<Probe>());
        EngineObject.Destroy(go);
        host.Step();

        Assert.NotNull(late);
        Assert.True(late!.IsDestroyed);
        Assert.Equal(0, Probe.Awakes);
        Assert.DoesNotContain(go.Components, c => ReferenceEquals(c, late));
    }

    private sealed class DestroyCallback : GameBehaviour
    {
        public Action? OnDying;

        protected internal override void OnDestroy() => OnDying?.Invoke();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndForget(TestHost host, int scene)
    {
        host.Host.Scenes.LoadSceneNow(scene);
        host.Step(2);
        return new WeakReference(host.Host.Objects.Roots[0]);
    }
}
