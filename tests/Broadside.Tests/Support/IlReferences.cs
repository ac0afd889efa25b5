/*
 * Walks a method body's raw IL bytes instruction by instruction and resolves the metadata tokens
 * found there into reflection members. Operands decodes each opcode through a lookup table built
 * once by reflection, and the opcode's operand type decides how many bytes to step over. Outermost
 * is separate, and lets callers credit nested types, such as closures, to the type they are
 * written in.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Broadside.Tests.Support;

/// <summary>Reads which members and types compiled method bodies name, for checks over an assembly's references.</summary>
public static class IlReferences
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The members and types the method's IL names (calls, field accesses, type tokens).</summary>
    public static IEnumerable<MemberInfo> Operands(MethodBase method)
    {
        // Abstract and extern methods have no body and so yield nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray() ?? Array.Empty<byte>();
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        // The guard matters for constructors, whose GetGenericArguments throws.
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE)
            {
                // 0xFE prefixes a two-byte opcode: FE 01 (ceq) becomes 0xFE01, or -511 as a short.
                value = unchecked((short)(0xFE00 | il[i++]));
            }

            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    // Advances before resolving, so a token that fails to resolve can't misalign
                    // the walk.
                    i += 4;
                    MemberInfo? member;
                    try
                    {
                        member = method.Module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                        // Carried out of the try because C# forbids yield return inside a try with
                        // a catch.
                        member = null;
                    }

                    if (member is not null)
                    {
                        yield return member;
                    }

                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    var n = BitConverter.ToInt32(il, i);
                    // A count, then that many 4-byte targets: 3 targets take 4 + 12 = 16 bytes.
                    i += 4 + (4 * n);
                    break;
                default:
                    // The remaining operands, such as long branches, strings and 32-bit constants,
                    // take four bytes.
                    i += 4;
                    break;
            }
        }
    }

    /// <summary>The outermost type that declares <paramref name="type"/> (itself when it is not nested).</summary>
    public static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }

        return type;
    }
}
