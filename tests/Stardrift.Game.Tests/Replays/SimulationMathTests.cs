using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Stardrift.Game.Tests.Replays;

/// <summary>
/// What could make a replay play back otherwise on another machine, looked for in the host's and the game's compiled
/// code: the runtime's sines, arc tangents and powers (the game has its own, with the same bits everywhere; sound
/// and the drawing of poses between ticks may keep the runtime's), the wall clock, and other threads or unseeded
/// random numbers (only the log and the file writer's names for set-aside files read the clock).
/// </summary>
public class SimulationMathTests
{
    private static readonly HashSet<string> MachineMath = new(StringComparer.Ordinal)
    {
        "Sin", "Cos", "Tan", "Asin", "Acos", "Atan", "Atan2", "SinCos", "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh",
        "Exp", "Log", "Log2", "Log10", "Pow", "Cbrt", "SinPi", "CosPi", "TanPi", "Exp2", "Exp10", "Hypot", "RootN",
    };

    private static readonly (string Type, HashSet<string> Members)[] MachineFactories =
    [
        ("System.Numerics.Quaternion", ["CreateFromAxisAngle", "CreateFromYawPitchRoll", "Slerp", "Lerp"]),
        ("System.Numerics.Matrix4x4", ["CreateRotationX", "CreateRotationY", "CreateRotationZ", "CreateFromAxisAngle", "CreateFromYawPitchRoll"]),
        ("System.Numerics.Matrix3x2", ["CreateRotation"]),
    ];

    /// <summary>Where the machine's own functions may stay: sound, and poses drawn between two physics ticks.</summary>
    private static readonly string[] AllowedMath =
    [
        "Stardrift.Host.Audio.", "Stardrift.Game.Content.Synth.", "Stardrift.Host.Physics.PhysicsWorld.TryGetDrawPose",
    ];

    /// <summary>The clock, threads and unseeded random numbers: any member of these types, or the members named.</summary>
    private static readonly (string Type, HashSet<string>? Members)[] OutsideReads =
    [
        ("System.DateTime", ["get_Now", "get_UtcNow", "get_Today"]),
        ("System.DateTimeOffset", ["get_Now", "get_UtcNow"]),
        ("System.Environment", ["get_TickCount", "get_TickCount64"]),
        ("System.TimeProvider", ["get_System"]),
        ("System.Diagnostics.Stopwatch", null),
        ("System.Random", [".ctor", "get_Shared"]),
        ("System.Threading.Tasks.Parallel", null),
        ("System.Threading.Tasks.Task", ["Run", "get_Factory"]),
        ("System.Threading.ThreadPool", null),
        ("System.Threading.Thread", [".ctor"]),
    ];

    /// <summary>The log and the file writer; and the sound clips, made once before any world from their own seeded
    /// generators, so the music loops made on other threads are the same samples wherever they are made.</summary>
    private static readonly string[] AllowedOutsideReads =
        ["Stardrift.Host.Logging.", "Stardrift.Host.Storage.SafeFile.", "Stardrift.Game.Content.Clips..ctor"];

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    [Theory]
    [InlineData(typeof(Host.World), "math")]
    [InlineData(typeof(StardriftGame), "math")]
    [InlineData(typeof(Host.World), "outside")]
    [InlineData(typeof(StardriftGame), "outside")]
    public void No_simulation_code_calls_what_differs_between_machines_or_runs(Type inAssembly, string kind)
    {
        Func<MetadataReader, EntityHandle, string?> callee = kind == "math" ? Callee : OutsideRead;
        string[] allowed = kind == "math" ? AllowedMath : AllowedOutsideReads;
        using var pe = new PEReader(File.OpenRead(inAssembly.Assembly.Location));
        var md = pe.GetMetadataReader();
        var calls = new List<string>();
        foreach (var handle in md.MethodDefinitions)
        {
            var method = md.GetMethodDefinition(handle);
            if (method.RelativeVirtualAddress == 0) continue;
            string where = Name(md, method.GetDeclaringType()) + "." + md.GetString(method.Name);
            if (allowed.Any(where.StartsWith)) continue;
            var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
            while (il.RemainingBytes > 0)
            {
                short value = il.ReadByte();
                if (value == 0xFE) value = (short)(0xFE00 | il.ReadByte());
                var op = OpCodesByValue[value];
                if (op.OperandType == OperandType.InlineMethod)
                {
                    int token = il.ReadInt32();
                    string? called = callee(md, MetadataTokens.EntityHandle(token));
                    if (called != null) calls.Add($"{where} calls {called}");
                    continue;
                }
                Skip(ref il, op.OperandType);
            }
        }
        Assert.Empty(calls);
    }

    /// <summary>The type and name of the member a call goes to, when it is another assembly's; else null.</summary>
    private static (string Type, string Name)? Member(MetadataReader md, EntityHandle handle)
    {
        if (handle.Kind == HandleKind.MethodSpecification) handle = md.GetMethodSpecification((MethodSpecificationHandle)handle).Method;
        if (handle.Kind != HandleKind.MemberReference) return null;
        var member = md.GetMemberReference((MemberReferenceHandle)handle);
        var parent = member.Parent;
        if (parent.Kind == HandleKind.TypeSpecification) return null;
        if (parent.Kind != HandleKind.TypeReference) return null;
        var type = md.GetTypeReference((TypeReferenceHandle)parent);
        return (md.GetString(type.Namespace) + "." + md.GetString(type.Name), md.GetString(member.Name));
    }

    private static string? OutsideRead(MetadataReader md, EntityHandle handle)
    {
        if (Member(md, handle) is not var (typeName, name)) return null;
        bool outside = OutsideReads.Any(r => r.Type == typeName && (r.Members == null || r.Members.Contains(name)));
        return outside ? typeName + "." + name : null;
    }

    private static string? Callee(MetadataReader md, EntityHandle handle)
    {
        if (Member(md, handle) is not var (typeName, name)) return null;
        bool machine = typeName is "System.Math" or "System.MathF" or "System.Single" or "System.Double"
            ? MachineMath.Contains(name)
            : MachineFactories.Any(f => f.Type == typeName && f.Members.Contains(name));
        return machine ? typeName + "." + name : null;
    }

    private static string Name(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        var outer = type.GetDeclaringType();
        return outer.IsNil ? md.GetString(type.Namespace) + "." + md.GetString(type.Name) : Name(md, outer) + "." + md.GetString(type.Name);
    }

    private static void Skip(ref BlobReader il, OperandType operand)
    {
        switch (operand)
        {
            case OperandType.InlineNone: break;
            case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.ReadByte(); break;
            case OperandType.InlineVar: il.ReadInt16(); break;
            case OperandType.InlineI8 or OperandType.InlineR: il.ReadInt64(); break;
            case OperandType.InlineSwitch:
                int count = il.ReadInt32();
                for (int i = 0; i < count; i++) il.ReadInt32();
                break;
            default: il.ReadInt32(); break;   // branch targets, tokens, 32-bit numbers and floats
        }
    }

    [Fact]
    public void The_check_finds_a_call_it_must_refuse()
    {
        // This test assembly calls the runtime's sine right here: the same reading must see it.
        float s = MathF.Sin(0.5f);
        using var pe = new PEReader(File.OpenRead(typeof(SimulationMathTests).Assembly.Location));
        var md = pe.GetMetadataReader();
        bool seen = md.MemberReferences.Any(h => Callee(md, h) == "System.MathF.Sin");
        Assert.True(seen && s > 0f);
    }
}
