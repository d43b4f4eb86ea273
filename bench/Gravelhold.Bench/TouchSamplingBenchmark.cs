using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuilloToolkit.EasyGame;
using Stage;

namespace Bench;

/// <summary>
/// The touch sampling runs every frame: one user-interface hit test and no allocation beyond the reused hit list.
/// Measured as a frame holding only the input setup and a canvas of buttons, dragging over the playfield.
/// </summary>
[MemoryDiagnoser]
public class TouchSamplingBenchmark
{
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Modules.Clear();
        ConsoleLogSink.Muted = true;
        Screen.SetSize(1080, 1920);
        var canvas = World.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        canvas.Layer = Layers.UI;
        World.CreateObject("Event System").AddComponent<UIEventSystem>();
        for (int i = 0; i < 20; i++)
        {
            var button = new SceneObject("Button " + i, canvas) { Layer = Layers.UI };
            button.AddComponent<UIRect>().AnchoredPosition = new Vector2(-200 + 20 * i, 300);
            button.AddComponent<UIButton>();
        }

        var setup = World.CreateObject("Input").AddComponent<EasyInputSetup>();
        setup.Initialize();
        Pointer.Feed(new Vector2(100, 100), pressed: true, held: true, released: false);
        World.Step(0.016f);
    }

    [Benchmark]
    public bool DragFrame()
    {
        frame++;
        Pointer.Feed(new Vector2(100 + frame % 500, 100), pressed: false, held: true, released: false);
        World.Step(0.016f);
        return Modules.Input.Touching();
    }
}
