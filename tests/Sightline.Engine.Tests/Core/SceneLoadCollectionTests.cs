using System.Runtime.CompilerServices;

namespace Sightline.Engine.Tests.Core;

[Collection(nameof(GarbageCollectionCollection))]
public sealed class SceneLoadCollectionTests
{
    private const double Frame = 1.0 / 60.0;

    // The old scene must be gone by the load's own collection (the test never collects), and the
    // collection must run once per load, in the frame of the load, or not at all.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_load_collects_the_old_scene_once_when_asked_and_never_otherwise(bool collect)
    {
        using var host = new GameHost(new GameHostOptions { CollectGarbageOnSceneLoad = collect });
        host.Scenes.Register(0, "Heavy", _ =>
        {
            // Enough to be worth collecting, held only by the scene's objects.
            for (int i = 0; i < 20; i++) new GameObject("block").AddComponent<Payload>().Data = new byte[64 * 1024];
        });
        host.Scenes.Register(1, "Empty", _ => new GameObject("floor"));

        int gen2Before = GC.CollectionCount(2);
        WeakReference oldScene = LoadAndForget(host, 0);
        Assert.Equal(collect ? 1 : 0, GC.CollectionCount(2) - gen2Before);

        const int loads = 3;
        for (int i = 0; i < loads; i++)
        {
            host.Scenes.LoadScene(1);
            Assert.Equal(collect ? 1 + i : 0, GC.CollectionCount(2) - gen2Before); // not before the frame ends
            host.RunFrame(Frame);
            Assert.Equal(collect ? 2 + i : 0, GC.CollectionCount(2) - gen2Before);
            host.RunFrame(Frame);
        }

        Assert.Equal(collect ? 1 + loads : 0, host.Scenes.LoadCollections);
        if (collect) Assert.False(oldScene.IsAlive, "the first scene outlived the load that replaced it");
        Assert.Equal("floor", Assert.Single(host.Objects.Roots).Name);
    }

    private sealed class Payload : GameBehaviour
    {
        public byte[]? Data;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndForget(GameHost host, int scene)
    {
        host.Scenes.LoadSceneNow(scene);
        host.RunFrame(Frame);
        return new WeakReference(host.Objects.Roots[0].GetComponent<Payload>()!.Data);
    }
}
