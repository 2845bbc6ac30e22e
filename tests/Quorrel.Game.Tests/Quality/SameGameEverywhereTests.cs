/*
 * Reads the compiled engine and game assemblies and fails if either refers to a runtime operation
 * on the forbidden lists. Calls turns the metadata of an assembly into strings such as
 * "MathF.Sin(Single)", with TypeNames spelling the parameter types, and Forbidden tests each
 * string against Trigonometry and Fused. Nothing of the game is run, so a forbidden call is found
 * even on a path that no test plays. To ban another operation, add its name to one of the two
 * lists.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Tests.Quality;

/// <summary>
/// A seed or a recording plays the same game on Linux (native or JIT) and on Windows only while the game
/// keeps off the runtime operations whose bits differ between them: the C library's trigonometry and the
/// System.Numerics helpers that fuse multiply-adds on some processors. PortableMath has the same ones.
/// </summary>
public class SameGameEverywhereTests
{
    /// <summary>
    /// Matched by name alone and only on Math and MathF, so one entry covers the float and the
    /// double version with all their overloads.
    /// </summary>
    private static readonly HashSet<string> Trigonometry = new()
    {
        "Sin", "Cos", "Tan", "SinCos", "Asin", "Acos", "Atan", "Atan2", "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh",
        "Pow", "Exp", "Log", "Log2", "Log10", "Cbrt", "SinPi", "CosPi", "TanPi", "AsinPi", "AcosPi", "AtanPi", "Atan2Pi", "Hypot",
    };

    // Member of a type, with "(Matrix" when only the overloads taking a matrix are meant.
    private static readonly string[] Fused =
    {
        "Single.Lerp", "Vector2.Lerp", "Vector3.Lerp", "Vector4.Lerp", "Quaternion.Lerp", "Quaternion.Slerp",
        "Quaternion.CreateFromAxisAngle", "Quaternion.CreateFromYawPitchRoll",
        "Matrix4x4.op_Multiply", "Matrix4x4.Multiply", "Matrix4x4.Invert", "Matrix4x4.Lerp", "Matrix4x4.Transform",
        "Matrix4x4.CreateRotationX", "Matrix4x4.CreateRotationY", "Matrix4x4.CreateRotationZ", "Matrix4x4.CreateFromAxisAngle",
        "Matrix4x4.CreateFromYawPitchRoll", "Matrix4x4.CreatePerspectiveFieldOfView", "Matrix4x4.CreateLookAt",
        "Matrix3x2.CreateRotation", "Matrix3x2.CreateSkew",
        "Vector2.Transform(Matrix", "Vector3.Transform(Matrix", "Vector4.Transform(Matrix",
        "Vector2.TransformNormal", "Vector3.TransformNormal", "Vector2.Reflect", "Vector3.Reflect",
    };

    [Fact]
    public void The_engine_and_the_game_call_no_operation_whose_bits_differ_between_builds()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(Scene).Assembly, typeof(GameManager).Assembly })
            found.AddRange(Calls(assembly.Location).Where(Forbidden).Select(c => $"{Path.GetFileName(assembly.Location)}: {c}"));
        Assert.True(found.Count == 0, "use PortableMath instead of:\n" + string.Join("\n", found.Distinct()));
    }

    /// <summary>
    /// Splits at the first dot, which is enough because type names come without their namespace; a
    /// constructor such as "Vector3..ctor(Single)" gives the name ".ctor". The opening bracket is
    /// part of each comparison, so an entry does not match a longer method name.
    /// "Vector3.Transform(Vector3,Matrix4x4)" is refused, while
    /// "Vector3.Transform(Vector3,Quaternion)" passes because its parameters name no matrix.
    /// </summary>
    private static bool Forbidden(string call)
    {
        // "Type.Name(Param1,Param2)"
        int dot = call.IndexOf('.'), paren = call.IndexOf('(');
        string type = call[..dot], name = call[(dot + 1)..paren];
        if ((type == "Math" || type == "MathF") && Trigonometry.Contains(name)) return true;
        return Fused.Any(f => f.Contains('(') ? call.StartsWith(f[..f.IndexOf('(')] + "(", StringComparison.Ordinal) && call[paren..].Contains("Matrix", StringComparison.Ordinal)
                                              : call.StartsWith(f + "(", StringComparison.Ordinal));
    }

    /// <summary>Every method the assembly's code calls on another assembly's type, as "Type.Name(ParamTypes)".</summary>
    private static IEnumerable<string> Calls(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var names = new TypeNames(md);
        // Filled completely before pe is closed, so the caller's lazy query works on plain strings
        // and not on a closed file.
        var result = new HashSet<string>();
        // A method of a type in another assembly has to be listed in this table before code can
        // call it, so the method bodies need not be read.
        foreach (var handle in md.MemberReferences)
        {
            var member = md.GetMemberReference(handle);
            // Skips fields, and members whose parent is not a plain type reference, such as those
            // of constructed generic types.
            if (member.GetKind() != MemberReferenceKind.Method || member.Parent.Kind != HandleKind.TypeReference) continue;
            string type = md.GetString(md.GetTypeReference((TypeReferenceHandle)member.Parent).Name);
            var sig = member.DecodeMethodSignature(names, null);
            result.Add($"{type}.{md.GetString(member.Name)}({string.Join(",", sig.ParameterTypes)})");
        }
        return result;
    }

    /// <summary>
    /// The signature decoder calls back here for each type it meets and joins the returned strings.
    /// Simple names are enough, since Forbidden looks only for type names and the word "Matrix".
    /// </summary>
    private sealed class TypeNames(MetadataReader md) : ISignatureTypeProvider<string, object?>
    {
        public string GetTypeFromReference(MetadataReader r, TypeReferenceHandle h, byte kind) => md.GetString(md.GetTypeReference(h).Name);
        public string GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle h, byte kind) => md.GetString(md.GetTypeDefinition(h).Name);
        public string GetPrimitiveType(PrimitiveTypeCode code) => code.ToString();
        /// <summary>
        /// A matrix passed by reference becomes "Matrix4x4&amp;", which still contains "Matrix" and
        /// is still caught.
        /// </summary>
        public string GetByReferenceType(string t) => t + "&";
        public string GetSZArrayType(string t) => t + "[]";
        public string GetArrayType(string t, ArrayShape shape) => t + "[,]";
        public string GetPointerType(string t) => t + "*";
        public string GetPinnedType(string t) => t;
        public string GetGenericInstantiation(string t, ImmutableArray<string> args) => $"{t}<{string.Join(",", args)}>";
        public string GetGenericMethodParameter(object? c, int i) => "!!" + i;
        public string GetGenericTypeParameter(object? c, int i) => "!" + i;
        public string GetFunctionPointerType(MethodSignature<string> s) => "fnptr";
        public string GetModifiedType(string modifier, string t, bool required) => t;
        public string GetTypeFromSpecification(MetadataReader r, object? c, TypeSpecificationHandle h, byte kind) => "typeSpec";
    }
}
