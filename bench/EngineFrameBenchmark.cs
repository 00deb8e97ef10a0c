/*
 * Builds one synthetic scene in a game host and times two things on it: a whole frame and a lookup
 * by tag. Run registers the scene's builder, loads it, then hands each action to
 * BenchReport.Measure, which warms it up and adds a time row and an allocation row. The lookup
 * comes second, on the scene the frames have already run, and no frame runs between its calls.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Sequences;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Bench;

/// <summary>
/// The engine's own cost per frame: 2,000 live objects, each with a component that moves it every frame,
/// a tenth of them with a timed sequence ticking, and a small HUD of widgets laid out every frame.
/// </summary>
public sealed class EngineFrameBenchmark : IBenchmark
{
    public string Name => "engine.frame";

    private sealed class Spinner : Component
    {
        public float Speed = 1f;

        protected override void Start()
        {
            // Names end in the child index, so 0 and 10 match: two per group, 200 sequences in
            // all.
            if (SceneObject.Name.EndsWith('0'))
            {
                StartSequence(Tick());
            }
        }

        protected override void Update()
        {
            var obj = SceneObject;
            obj.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Host.Clock.DeltaTime);
            obj.LocalPosition += new Vector3(0, MathF.Sin((float)Host.Clock.Time) * 0.001f, 0);
        }

        private IEnumerator<Wait> Tick()
        {
            // Has no exit, so the sequence load does not run out during the samples.
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                Speed = -Speed;
            }
        }
    }

    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        host.Scenes.Register("Bench", scene =>
        {
            for (var g = 0; g < 100; g++)
            {
                var group = scene.Create("Group" + g);
                // 100 groups plus 100 × 19 children make 2,000 objects; only the 1,900 children
                // carry a Spinner, and the HUD's 21 objects come on top.
                for (var i = 0; i < 19; i++)
                {
                    var obj = scene.Create("Obj" + g + "_" + i, group);
                    obj.Tag = i == 0 ? "gadi" : "Untagged";
                    obj.Add(new Spinner { Speed = 0.5f + (i * 0.1f) });
                }
            }

            var canvas = scene.Create("Hud");
            canvas.Add(new UiCanvas());
            for (var i = 0; i < 20; i++)
            {
                var w = scene.Create("Widget" + i, canvas);
                w.Add(UiRect.Centered(100, 40, new Vector2(i * 10, 0)));
                // The two branches differ in type, so the type argument has to be spelled out.
                w.Add<Component>(i % 2 == 0 ? new UiText { Text = "Label" } : new UiButton { Label = "B", OnClick = static () => { } });
            }
        });
        host.Scenes.Load("Bench");
        report.Measure("engine.frame 2000 objects", () => host.Frame(1f / 60f), warmup: 300, samples: 3000);
        report.Measure("engine.find-with-tag", () => host.Scenes.FindWithTag("gadi"), warmup: 100, samples: 3000);
    }
}
