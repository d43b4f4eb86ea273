using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Stage;

/// <summary>
/// Machines of every platform step one game, so nothing a step decides with may come from the platform's maths
/// library, instructions the processor may fuse or not, a per-process hash seed or the clock. The walk follows
/// the rules' calls through our own code and the vector types, from every rule that runs in a step, and names
/// the path to anything of the kind.
/// </summary>
public class StepArithmeticTests : GameTestBase
{
    // What a step may not reach: results that differ from one machine to another.
    private static readonly string[] Forbidden =
    {
        "MathF.Sin", "MathF.Cos", "MathF.Tan", "MathF.Asin", "MathF.Acos", "MathF.Atan", "MathF.Atan2", "MathF.Pow", "MathF.Exp",
        "MathF.Log", "MathF.Log2", "MathF.Log10", "MathF.Cbrt", "MathF.Sinh", "MathF.Cosh", "MathF.Tanh", "MathF.SinCos",
        "Math.Sin", "Math.Cos", "Math.Tan", "Math.Asin", "Math.Acos", "Math.Atan", "Math.Atan2", "Math.Pow", "Math.Exp",
        "Math.Log", "Math.Log2", "Math.Log10", "Math.Cbrt", "Math.Sinh", "Math.Cosh", "Math.Tanh", "Math.SinCos",
        "FusedMultiplyAdd", "MultiplyAddEstimate", "ReciprocalEstimate", "ReciprocalSqrtEstimate",
        "Object.GetHashCode", "String.GetHashCode", "HashCode.", "RuntimeHelpers.GetHashCode",
        "DateTime.get_Now", "DateTime.get_UtcNow", "Stopwatch.", "Environment.get_TickCount", "Random.",
    };

    // Where a step may look but decides nothing: the pointer's pick of a site becomes a command that every machine
    // then agrees on, and drawing, sound and text are nobody's game.
    private static readonly Type[] Looks =
    {
        typeof(Camera), typeof(Physics), typeof(DebugDraw), typeof(TextLabel), typeof(AudioSource), typeof(SceneObject),
        typeof(World), typeof(Log),
    };

    // The board's matrices: the sums the vector types may fuse are exact while every transform above a truck is a
    // translation by whole or half cells with no turn or scale, which the test below keeps true. (Aiming at a site
    // on the screen is how a scripted pointer clicks, outside any step.)
    private static readonly string[] ExactOnTheBoard = { "ScriptedHuman.TryAim", "Transform.get_Position", "Transform.set_Position", "Transform.SetPositionAndRotation", "Transform.get_LocalToWorld", "Transform.get_WorldToLocal" };

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    public static TheoryData<string> Rules() => new(new[]
    {
        typeof(Level), typeof(Site), typeof(Truck), typeof(Player), typeof(PlayerHuman), typeof(PlayerAI), typeof(DispatchQueue),
        typeof(RivalMind), typeof(RivalRollout), typeof(Forecaster), typeof(ScriptedHuman), typeof(RouteSearch), typeof(GameSession),
        typeof(SimulationHash),
    }.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Rules))]
    public void No_rule_that_runs_in_a_step_reaches_arithmetic_that_differs_between_machines(string rule)
    {
        var type = typeof(Level).Assembly.GetType(rule)!;
        var found = new List<string>();
        var seen = new HashSet<MethodBase>();
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                     .Where(m => !m.IsAbstract && !ExactOnTheBoard.Contains(type.Name + "." + m.Name)))
        {
            Walk(method, type.Name + "." + method.Name, seen, found, depth: 0);
        }

        Assert.True(found.Count == 0, "a step reaches what may differ between machines:\n" + string.Join("\n", found.Distinct().Take(20)));
    }

    [Fact]
    public void On_every_shipped_board_the_transforms_above_a_truck_only_move_it()
    {
        foreach (var template in LevelLibrary.LoadShipped())
        {
            var level = World.Copy(template);
            foreach (var player in level.GetComponentsInChildren<Player>())
            {
                for (var t = player.Transform; t != null; t = t.Parent)
                {
                    Assert.True(t.LocalRotation == Quaternion.Identity && t.LocalScale == Vector3.One, level.Name + ": " + t.Owner.Name + " turns or scales what its trucks stand in");
                    var p = t.LocalPosition;
                    Assert.True(IsHalfCells(p.X) && IsHalfCells(p.Y) && IsHalfCells(p.Z), level.Name + ": " + t.Owner.Name + " lies off the half-cell grid at " + p);
                }
            }

            World.Destroy(level.Owner);
        }
    }

    private static bool IsHalfCells(float v) => v * 2f == MathF.Round(v * 2f);

    private static void Walk(MethodBase method, string path, HashSet<MethodBase> seen, List<string> found, int depth)
    {
        if (depth > 12 || !seen.Add(method) || method.GetMethodBody() is not { } body)
        {
            return;
        }

        var il = body.GetILAsByteArray()!;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = OpCodesByValue[value];
            i += op.Size;
            if (op.OperandType is OperandType.InlineMethod)
            {
                var callee = Resolve(method, BitConverter.ToInt32(il, i));
                if (callee != null)
                {
                    Visit(callee, path, seen, found, depth);
                }
            }

            i += OperandSize(op.OperandType, il, i);
        }
    }

    private static void Visit(MethodBase callee, string path, HashSet<MethodBase> seen, List<string> found, int depth)
    {
        var owner = callee.DeclaringType;
        string name = owner?.Name + "." + callee.Name;
        if (owner == null || Looks.Contains(owner) || owner.IsSubclassOf(typeof(Delegate)) || ExactOnTheBoard.Contains(name))
        {
            return;
        }

        if (Forbidden.Any(f => f.EndsWith('.') ? name.StartsWith(f, StringComparison.Ordinal) : name == f || (!f.Contains('.') && callee.Name == f)))
        {
            found.Add(path + " → " + name);
            return;
        }

        var assembly = owner.Assembly;
        bool ours = assembly == typeof(Level).Assembly || assembly == typeof(World).Assembly || assembly == typeof(QuilloToolkit.EasyGame.Modules).Assembly;
        bool vectors = owner.Namespace == "System.Numerics";
        if (ours || vectors)
        {
            Walk(callee, path + " → " + name, seen, found, depth + 1);
        }
    }

    private static MethodBase? Resolve(MethodBase method, int token)
    {
        try
        {
            var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
            var methodArgs = method is MethodInfo { IsGenericMethod: true } m ? m.GetGenericArguments() : null;
            return method.Module.ResolveMethod(token, typeArgs, methodArgs);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
