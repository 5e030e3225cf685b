using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Durak.Engine;

/// <summary>Declares that a component's object must carry components of up to three kinds (inherited).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    // Named here, a kind keeps its constructor in a trimmed build: the object made for it needs one.
    private const DynamicallyAccessedMemberTypes Made = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    public RequireComponentAttribute([DynamicallyAccessedMembers(Made)] Type kind) => Kinds = [kind];
    public RequireComponentAttribute([DynamicallyAccessedMembers(Made)] Type kind, [DynamicallyAccessedMembers(Made)] Type kind2) =>
        Kinds = [kind, kind2];
    public RequireComponentAttribute([DynamicallyAccessedMembers(Made)] Type kind, [DynamicallyAccessedMembers(Made)] Type kind2,
        [DynamicallyAccessedMembers(Made)] Type kind3) => Kinds = [kind, kind2, kind3];

    public IReadOnlyList<Type> Kinds { get; }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, IReadOnlyList<RequireComponentAttribute>> Declared = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> KindsByType = new();

    /// <summary>The declarations of a class, its own and those of its base classes.</summary>
    public static IReadOnlyList<RequireComponentAttribute> Of(Type type) =>
        Declared.GetOrAdd(type, t => t.GetCustomAttributes<RequireComponentAttribute>(inherit: true).ToList());

    public static IReadOnlyList<Type> RequiredKinds(Type type) =>
        KindsByType.GetOrAdd(type, t => Of(t).SelectMany(a => a.Kinds).Distinct().ToArray());

    /// <summary>A component of a required kind, made through the constructor the attribute kept.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Every kind comes from this attribute's constructor, which keeps its parameterless constructor.")]
    internal static Component Make(Type kind) => (Component)Activator.CreateInstance(kind)!;
}
