/*
 * Loads the showcase scene and steps it at a fixed 60 steps a second, watching what only shows
 * over time. One test samples captions against props on screen, one follows the chunk level's
 * growth and pruning, and one checks that the exhibits change. Each gathers its evidence during
 * the loop and asserts afterwards.
 */
using QuilloToolkit.LevelGen;
using QuilloToolkit.Props;
using Stage;

/// <summary>The showcase scene, stepped without a window as the window steps it.</summary>
public sealed class ShowcaseTests : GameTestBase
{
    private const float Step = 1f / 60f;

    /// <summary>The captions are drawn over the scene: over a minute of walking toys and growing roads, no prop lies under one.</summary>
    [Fact]
    public void NoPropLiesUnderACaption()
    {
        Screen.SetSize(1280, 720);
        Showcase.Load();
        var failures = new List<string>();
        for (int i = 0; i < 60 * 60; i++)
        {
            World.Step(Step);
            // Only the last step of each 30 is checked, at i = 29, 59 and so on, which makes 120
            // samples in the 3600 steps.
            if (i % 30 != 29)
            {
                continue;
            }

            var camera = Camera.Main!;
            // The ground is left out because it lies behind the captions by design. Screen
            // rectangles are worked out once per sample and reused for each caption.
            var props = World.FindAll<MeshRenderer>()
                .Where(r => r.IsActiveAndEnabled && r.Owner.Name != "Ground" && r.GetComponent<MeshHolder>()?.Mesh != null)
                .Select(r => (r.Owner.Name, Rect: CaptionClear.OnScreen(camera, r.Transform, r.GetComponent<MeshHolder>()!.Mesh!.Bounds)))
                .ToList();
            foreach (var caption in World.FindAll<CaptionClear>())
            {
                var label = BoardObstacles.LabelOnScreen(camera, caption.GetComponent<TextLabel>()!)!.Value;
                // Rectangles that merely touch have no shared area and are not failures.
                foreach (var (name, rect) in props.Where(p => BoardObstacles.Overlap(label, p.Rect) > 0f))
                {
                    failures.Add("at step " + i + " \"" + caption.GetComponent<TextLabel>()!.Text + "\" over " + name);
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures.Distinct().Take(20)));
    }

    [Fact]
    public void TheChunkLevelStaysBoundedOverFiveMinutesWhileItKeepsGrowingAndPruning()
    {
        Screen.SetSize(1280, 720);
        Showcase.Load();
        var director = World.FindFirst<ChunkLevelDirector>()!;
        // A set counts each chunk object once however many steps it stays in use, so its size is
        // the number of different chunks seen.
        var seen = new HashSet<LevelChunkBase>();
        int most = 0;
        using var log = Log.Capture();

        // Five minutes at 60 steps a second is 18000 steps.
        for (int i = 0; i < 60 * 300; i++)
        {
            World.Step(Step);
            var used = director.Generator!.UsedChunks;
            foreach (var chunk in used)
            {
                seen.Add(chunk);
            }

            most = Math.Max(most, used.Count);
        }

        Assert.InRange(most, 4, 40);
        // With at most 10 chunks in use at once, at least 31 different ones must have been seen.
        Assert.True(seen.Count > most * 3, seen.Count + " chunks placed in all, at most " + most + " at once: it does not move on");
        // Two chunks beyond the peak are tolerated; a level that dropped chunks from its list but
        // not from the scene would go far over.
        Assert.True(World.FindAll<LevelChunkBase>().Count <= most + 2, "pruned chunks are left in the scene");

        // A line for every placement would flood the console over minutes.
        Assert.True(log.Lines.Count < 5, string.Join("\n", log.Texts));
    }

    [Fact]
    public void EveryExhibitIsThereAndKeepsMoving()
    {
        Screen.SetSize(1280, 720);
        Showcase.Load();
        var shells = World.FindFirst<CycleChildren>()!;
        var box = World.FindFirst<ScaleBounce>()!;
        var toy = World.FindFirst<SpringToy>()!;
        var split = World.FindAll<MeshHolder>().Where(h => h.Name.StartsWith("Split Field Part", StringComparison.Ordinal)).ToList();

        Assert.Equal(2, split.Count);
        // The field is split because one mesh may hold only a limited number of points, so each
        // part must keep within that limit.
        Assert.All(split, h => Assert.True(h.Mesh!.VertexCount <= QuilloMeshTools.MeshBuilder.MaxPointsPerMesh));

        // These collect across the whole run, since a single look at the end could catch the box
        // back at rest or the toy on its first target.
        var shown = new HashSet<int>();
        float largest = 0f;
        var targets = new HashSet<(float, float)>();
        for (int i = 0; i < 60 * 15; i++)
        {
            World.Step(Step);
            shown.Add(shells.Shown);
            largest = Math.Max(largest, box.Transform.LocalScale.X);
            targets.Add((toy.GoToPosition.X, toy.GoToPosition.Z));
        }

        Assert.True(shown.Count >= 4, "shells shown: " + shown.Count);
        Assert.True(largest > 1.2f, "the box never bounced");
        Assert.True(targets.Count >= 3, "the toy walked to " + targets.Count + " places");
        Assert.True(toy.Aim!.ActiveInHierarchy);
    }
}
