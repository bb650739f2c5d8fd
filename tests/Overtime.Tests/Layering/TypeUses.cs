/*
 * Builds a graph of which namespace uses which by reflecting over compiled types and reading their
 * IL. NamespaceGraph calls Of for each type under the prefix; Of collects types from the
 * declarations and hands each method body to ScanBody, which reports the types behind its metadata
 * tokens through the same Add callback. Reading IL catches uses that appear only inside a method
 * and in no signature.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Overtime.Tests.Layering;

/// <summary>
/// The types a type uses: its base, interfaces, fields, signatures and every type, method and field its code
/// names. Compiler-made nested types (lambdas, iterators) count as their outer type's.
/// </summary>
public static class TypeUses
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type that declares them, so their uses are
    /// not charged to the derived type.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Reflection offers no decoder for IL, so the opcodes are indexed by value to learn the
    /// operand kind of each one.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Namespace to the namespaces its types use, for the types of <paramref name="assembly"/> under <paramref name="prefix"/>.</summary>
    public static Dictionary<string, HashSet<string>> NamespaceGraph(Assembly assembly, string prefix)
    {
        var graph = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            string? ns = type.Namespace;
            // A nested type reports its outer type's namespace, so lambdas and iterators land
            // under the right key without special care.
            if (ns is null || !(ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal)))
            {
                continue;
            }
            if (!graph.TryGetValue(ns, out var uses))
            {
                graph[ns] = uses = new HashSet<string>(StringComparer.Ordinal);
            }
            foreach (var used in Of(type))
            {
                // Edges within one namespace are dropped. Targets outside the prefix are kept as
                // uses but get no key of their own, and LayeringCycles skips them.
                if (used.Namespace is { } usedNs && usedNs != ns)
                {
                    uses.Add(usedNs);
                }
            }
        }
        return graph;
    }

    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            // Peels arrays, pointers and by-ref types layer by layer: Foo[][] becomes Foo[] and
            // then Foo.
            while (t is not null && (t.HasElementType || t.IsByRef))
            {
                t = t.GetElementType();
            }
            if (t is null || t.IsGenericParameter)
            {
                return;
            }
            // Dictionary<string, Foo[]> adds string, Foo and the open Dictionary<,>, so different
            // constructions of a generic type count as one.
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var arg in t.GetGenericArguments())
                {
                    Add(arg);
                }
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(i);
        }
        foreach (var f in type.GetFields(All))
        {
            Add(f.FieldType);
        }
        foreach (var p in type.GetProperties(All))
        {
            Add(p.PropertyType);
        }
        // Property accessors are methods too, so their bodies are scanned here.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
            }
            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
            }
            ScanBody(m, Add);
        }
        return found;
    }

    private static void ScanBody(MethodBase method, Action<Type?> add)
    {
        // Abstract and extern methods have no IL body and contribute only their signature.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return;
        }
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, which the module can resolve
        // only when given the arguments of the type and method around them.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE starts a two-byte opcode. The cast wraps to the negative short that
            // OpCode.Value holds: bytes FE 01 give 0xFE01, which is -511.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            // From here i points at the operand, which both the switch size and the token are read
            // from.
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // Operand size in bytes. A switch stores a 4-byte count and then 4 bytes per target,
            // so 3 targets take 16; tokens, long branches and 32-bit numbers fall to the default
            // of 4.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, i)),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                switch (member)
                {
                    case Type t:
                        add(t);
                        break;
                    case FieldInfo f:
                        add(f.DeclaringType);
                        add(f.FieldType);
                        break;
                    case MethodBase m:
                        add(m.DeclaringType);
                        if (m is MethodInfo mi)
                        {
                            add(mi.ReturnType);
                            foreach (var g in mi.IsGenericMethod ? mi.GetGenericArguments() : [])
                            {
                                add(g);
                            }
                        }
                        break;
                }
            }
            // The size must be exact, or the next pass would take operand bytes for an opcode.
            i += size;
        }
    }
}
