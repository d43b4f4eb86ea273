/*
 * Checks components that decide at random, each time their object is enabled, whether it or some
 * of its children are shown. A single control rolls its own chance and restores its remembered
 * parent and local pose; a group draws a number of children, using their chances as weights; a
 * chunk makes the objects in its list choose again. The tests toggle an object off and on through
 * Reenable, then read ActiveSelf. Random behaviour is judged by shares over many rounds, with
 * bounds wide enough for normal scatter.
 */
using System.Numerics;
using QuilloToolkit.LevelGen;
using Stage;
using Xunit;
using static Toolkit.Tests.LevelGen.ChunkFixture;

namespace Toolkit.Tests.LevelGen;

public class VisibilityControlTests : HostedTest
{
    private const int Rounds = 4000;

    public VisibilityControlTests() => UseChunkDefaults();

    /// <summary>
    /// The choice is made on enabling, so the object has to go inactive first: activating one that
    /// is already active would change nothing. It also works if the last roll left the object
    /// switched off.
    /// </summary>
    private static void Reenable(SceneObject obj)
    {
        obj.SetActive(false);
        obj.SetActive(true);
    }

    /// <summary>
    /// At chance 0.25 about 1000 of 4000 rounds should be visible, and 880 to 1120 are accepted,
    /// over four standard deviations each way. Chances 1 and 0 are certain and allow no deviation.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.22, 0.28)]
    [InlineData(1f, 1.0, 1.0)]
    [InlineData(0f, 0.0, 0.0)]
    public void StaysVisibleAtItsChance(float chance, double low, double high)
    {
        var template = new SceneObject("Decoration");
        template.AddComponent<VisibilityControl>().m_chanceToAppear = chance;
        var obj = World.Copy(template);

        int visible = 0;
        for (int i = 0; i < Rounds; i++)
        {
            Reenable(obj);
            visible += obj.ActiveSelf ? 1 : 0;
        }

        double share = visible / (double)Rounds;
        Assert.InRange(share, low, high);
    }

    /// <summary>
    /// The pose is set before the control is added, since that is the state it must remember.
    /// Afterwards parent, position, rotation and scale are all changed, so each of the four
    /// assertions would fail if its part were not restored.
    /// </summary>
    [Fact]
    public void EnableRestoresTheFirstParentAndLocalPose()
    {
        var home = World.CreateObject("Home");
        home.Transform.Position = new Vector3(10, 0, 0);
        var obj = new SceneObject("Decoration", home);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        obj.AddComponent<VisibilityControl>();

        var elsewhere = World.CreateObject("Elsewhere");
        obj.SetParent(elsewhere, true);
        obj.Transform.LocalPosition = new Vector3(-7, 0, 0);
        obj.Transform.LocalRotation = Yaw(45f);
        obj.Transform.LocalScale = Vector3.One;
        Reenable(obj);

        Assert.Same(home, obj.Parent);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, obj.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
    }

    /// <summary>
    /// The original is already live when it is copied, so its control has a remembered parent. The
    /// copy must go back to the Holder in its own hierarchy; a reference carried over unchanged
    /// would move it under the original's Holder.
    /// </summary>
    [Fact]
    public void ACopyOfAnEnabledObjectReturnsUnderItsOwnParentNotTheOriginals()
    {
        var root = World.CreateObject("Chunk");
        var holder = new SceneObject("Holder", root);
        var decoration = new SceneObject("Decoration", holder);
        decoration.AddComponent<VisibilityControl>();

        var copy = World.Copy(root);
        var copiedDecoration = copy.GetChild(0).GetChild(0);
        copiedDecoration.SetParent(copy, true);
        Reenable(copiedDecoration);

        Assert.Same(copy.GetChild(0), copiedDecoration.Parent);
    }

    /// <summary>
    /// A null chance makes a child without a control of its own. Pass at least two values when the
    /// first is null: a lone null would be taken as the whole array and fail at chances.Length.
    /// </summary>
    private static SceneObject Group(int showN, params float?[] chances)
    {
        var template = new SceneObject("Group");
        template.AddComponent<VisibilityControlGroup>().m_showNChildren = showN;
        for (int i = 0; i < chances.Length; i++)
        {
            var child = new SceneObject("Child" + i, template);
            if (chances[i] is float chance)
            {
                child.AddComponent<VisibilityControl>().m_chanceToAppear = chance;
            }
        }

        return World.Copy(template);
    }

    /// <summary>
    /// Names are joined in child order, not in the order drawn, so one pair of children gives one
    /// string.
    /// </summary>
    private static string Shown(SceneObject group)
    {
        var names = new List<string>();
        foreach (var child in group.Children)
        {
            if (child.ActiveSelf)
            {
                names.Add(child.Name);
            }
        }

        return string.Join("+", names);
    }

    [Fact]
    public void AGroupShowsTheAskedNumberOfDistinctChildrenWithEveryPairAlike()
    {
        var group = Group(2, null, null, null, null);
        var pairs = new Dictionary<string, int>();

        for (int i = 0; i < Rounds; i++)
        {
            Reenable(group);
            var shown = Shown(group);
            Assert.Equal(2, shown.Split('+').Length);
            pairs[shown] = pairs.GetValueOrDefault(shown) + 1;
        }

        // Four children form six pairs. Each is expected about 666 times in 4000 rounds, and a
        // count from 567 to 765 passes.
        Assert.Equal(6, pairs.Count);
        foreach (var count in pairs.Values)
        {
            Assert.InRange(count, Rounds / 6 * 0.85, Rounds / 6 * 1.15);
        }
    }

    /// <summary>
    /// A count of 0 means no limit. Child0 has no control and stays shown, Child1 passes its roll
    /// with certainty, and Child2 with chance 0 hides itself after the group has shown it.
    /// </summary>
    [Fact]
    public void AGroupWithoutALimitShowsEveryChildButChildrenStillRollTheirOwnChance()
    {
        var group = Group(0, null, 1f, 0f);

        Reenable(group);

        Assert.Equal("Child0+Child1", Shown(group));
    }

    /// <summary>
    /// The chance of 3 makes sense only as a weight: against 1 it predicts the first child in 3000
    /// of 4000 rounds, a ratio of 3.
    /// </summary>
    [Fact]
    public void AGroupDrawsChildrenByTheirChancesAsWeights()
    {
        var group = Group(1, 3f, 1f);
        int first = 0;

        for (int i = 0; i < Rounds; i++)
        {
            Reenable(group);
            first += group.GetChild(0).ActiveSelf ? 1 : 0;
        }

        Assert.InRange(first / (double)(Rounds - first), 2.6, 3.4);
    }

    /// <summary>
    /// Children of weight 0 cannot be drawn, so only one of the three requested exists. The draw
    /// has to stop there instead of repeating until the number is reached.
    /// </summary>
    [Fact]
    public void AGroupAskedForMoreThanItCanDrawShowsWhatItCanAndReturns()
    {
        var group = Group(3, 0f, null, 0f);

        Reenable(group);

        Assert.Equal("Child1", Shown(group));
    }

    [Fact]
    public void AChunkMakesItsRandomObjectsChooseAgainOnEveryEnable()
    {
        var chunk = Box("Chunk");
        var props = new SceneObject("Props", chunk.Owner);
        var lamp = new SceneObject("Lamp", props);
        lamp.AddComponent<VisibilityControl>().m_chanceToAppear = 0.5f;
        var nested = new SceneObject("Inner", lamp);
        nested.AddComponent<VisibilityControl>();
        // Validate collects the list while the editor flag is on. It finds Lamp below the plain
        // Props object but does not list Inner, which sits beneath an object already collected.
        App.IsEditor = true;
        chunk.Validate();
        App.IsEditor = false;
        Assert.Equal(new[] { lamp }, chunk.m_objectsList);

        var placed = Place(chunk, Vector3.Zero, Quaternion.Identity);
        // The copy's list must point at the copy's own lamp; otherwise enabling the placed chunk
        // would act on the template.
        var placedLamp = placed.m_objectsList[0];
        Assert.Same(placed.Owner.GetChild(0).GetChild(0), placedLamp);
        int visible = 0;
        for (int i = 0; i < 400; i++)
        {
            Reenable(placed.Owner);
            visible += placedLamp.ActiveSelf ? 1 : 0;
        }

        // Half of 400 is 200, with a standard deviation of 10. If a lamp that had switched itself
        // off stayed off, the count would stop at its first miss and end far below 150.
        Assert.InRange(visible, 150, 250);
    }
}
