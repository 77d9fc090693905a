/*
 * Plays the same small game twice and compares the final state as text. `Run` seeds a host, loads
 * a scene with one `Spawner`, feeds it 600 frames of scripted mouse input and frame times, then
 * writes down the root objects and the clock. With input and times fixed, the seed is the only
 * thing that can differ between runs.
 */
using System.Numerics;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Core;

public sealed class DeterminismTests
{
    /// <summary>Spawns boxes at random places and steers them with the mouse: a small game.</summary>
    private sealed class Spawner : GameBehaviour
    {
        public readonly List<GameObject> Spawned = new();

        protected internal override void Update()
        {
            if (Engine.Random.Value < 0.3f)
            {
                var go = new GameObject("box");
                go.Transform.Position = new Vector3(Engine.Random.Range(-3f, 3f), Engine.Random.Range(-0.5f, 3.5f), Engine.Random.Range(4f, 6f));
                Spawned.Add(go);
            }
            // The second draw happens only with more than five boxes, so the draws consumed depend
            // on the state, and one early difference shifts all that follows.
            if (Spawned.Count > 5 && Engine.Random.Range(0, 4) == 0)
            {
                EngineObject.Destroy(Spawned[0]);
                Spawned.RemoveAt(0);
            }
            float turn = Sightline.Engine.Input.GetAxis("Mouse X") * Time.DeltaTime;
            foreach (GameObject g in Spawned) g.Transform.Rotate(new Vector3(0, turn, 0));
        }
    }

    private static string Run(ulong seed)
    {
        using var host = new TestHost(seed);
        host.LoadScene(1, "Range", _ => new GameObject("spawner").AddComponent<Spawner>());
        var rng = new System.Random(42); // the test's own input script, identical for every run
        for (int frame = 0; frame < 600; frame++)
        {
            host.MoveMouse(rng.Next(-20, 21), rng.Next(-20, 21));
            // Button 0 goes down at frames 0, 100, 200 and up at 50, 150, 250.
            if (frame % 50 == 0) host.MouseButton(0, frame % 100 == 0);
            // Frame times cycle through seven lengths, from 1/60 s to 6 ms more.
            host.Step(1, 1f / 60f + (frame % 7) * 0.001f);
        }
        var sb = new System.Text.StringBuilder();
        foreach (GameObject root in host.Host.Objects.Roots)
        {
            Vector3 p = root.Transform.Position;
            Quaternion q = root.Transform.Rotation;
            // Raw bits show a difference in the last place that formatted decimals could hide.
            sb.Append(root.Name).Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y))
              .Append(',').Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(q.Y)).Append(';');
        }
        sb.Append(host.Host.Time.TimeAsDouble.ToString("R"));
        return sb.ToString();
    }

    [Fact]
    public void Same_seed_frame_times_and_input_reproduce_the_run_to_the_bit()
    {
        string a = Run(7), b = Run(7);
        Assert.Equal(a, b);
        // Guards against a dump that ignores the seed; the next check guards against one with no
        // boxes in it.
        Assert.NotEqual(a, Run(8));
        Assert.Contains("box", a);
    }
}
