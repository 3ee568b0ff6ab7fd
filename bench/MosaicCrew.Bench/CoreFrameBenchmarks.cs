/*
 * Times three separate engine costs: per-frame calls on many behaviours, waiting routines, and
 * instantiating a template tree. Each benchmark has its own targeted setup, which fills the shared
 * runtime field with a new scene from NewScene. The two frame setups also step some frames, so
 * that start-up work falls outside the measurement.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Routines;

namespace MosaicCrew.Bench;

/// <summary>The cost of one frame with many behaviours, and of copying a template.</summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    Runtime runtime = null!;
    SceneObject template = null!;

    sealed class Counter : Behaviour
    {
        public int frames;
        protected override void Frame() => frames++;
    }

    sealed class Ref : Behaviour
    {
        public Ref? other;
        public SceneObject? target;
        public float value = 1f;
    }

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One wait object serves every pass of the loop, so the routine itself creates no new one
        /// per wake.
        /// </summary>
        readonly WaitSeconds wait = new(0.5f);
        public int wakes;
        protected override void Started() => StartRoutine(Loop());
        IEnumerator Loop()
        {
            while (true) { yield return wait; wakes++; }
        }
    }

    [Params(10_000)]
    public int Behaviours;

    [GlobalSetup(Target = nameof(FrameWithManyBehaviours))]
    public void SetupFrame()
    {
        runtime = NewScene();
        for (int i = 0; i < Behaviours; i++) SceneObject.Create("b" + i).AddComponent<Counter>();
        for (int i = 0; i < 10; i++) runtime.Step(1 / 60f);
    }

    [Benchmark]
    public void FrameWithManyBehaviours() => runtime.Step(1 / 60f);

    [GlobalSetup(Target = nameof(FrameWithThousandRoutines))]
    public void SetupRoutines()
    {
        runtime = NewScene();
        for (int i = 0; i < 1000; i++) SceneObject.Create("w" + i).AddComponent<Waiter>();
        // 120 frames are two seconds, enough for the half-second waits to have come round several
        // times before measuring.
        for (int i = 0; i < 120; i++) runtime.Step(1 / 60f);
    }

    [Benchmark]
    public void FrameWithThousandRoutines() => runtime.Step(1 / 60f);

    [GlobalSetup(Target = nameof(CopyTemplateOfTwentyObjects))]
    public void SetupCopy()
    {
        runtime = NewScene();
        template = SceneObject.CreateTemplate("root");
        var parent = template.Transform;
        // Sixty components form one chain through other, the first link being null, while target
        // points at the root, so the copy has references across the tree to deal with.
        Ref? previous = null;
        for (int i = 0; i < 20; i++)
        {
            var o = i == 0 ? template : SceneObject.CreateTemplate("n" + i, parent);
            for (int k = 0; k < 3; k++)
            {
                var r = o.AddComponent<Ref>();
                r.other = previous;
                r.target = template;
                previous = r;
            }
            // Every fourth object becomes the next parent: n1 to n3 hang under the root, n4 to n7
            // under n3, n8 to n11 under n7.
            if (i % 4 == 3) parent = o.Transform;
        }
    }

    [Benchmark]
    public SceneObject CopyTemplateOfTwentyObjects()
    {
        // Destroying the copy and stepping a frame are part of the measured time, and keep copies
        // from piling up between calls.
        var copy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
        copy.Destroy();
        runtime.Step(1 / 60f);
        return copy;
    }

    static Runtime NewScene()
    {
        var rt = new Runtime();
        rt.Scenes.Register("Bench", _ => { });
        rt.Scenes.LoadNow("Bench");
        return rt;
    }
}
