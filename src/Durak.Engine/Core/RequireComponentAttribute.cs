using System.Reflection;

namespace Durak.Engine;

/// <summary>Declares that a component's object must carry components of up to three kinds (inherited).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type kind) => Kinds = [kind];
    public RequireComponentAttribute(Type kind, Type kind2) => Kinds = [kind, kind2];
    public RequireComponentAttribute(Type kind, Type kind2, Type kind3) => Kinds = [kind, kind2, kind3];

    public IReadOnlyList<Type> Kinds { get; }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, IReadOnlyList<RequireComponentAttribute>> Declared = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> KindsByType = new();

    /// <summary>The declarations of a class, its own and those of its base classes.</summary>
    public static IReadOnlyList<RequireComponentAttribute> Of(Type type) =>
        Declared.GetOrAdd(type, t => t.GetCustomAttributes<RequireComponentAttribute>(inherit: true).ToList());

    public static IReadOnlyList<Type> RequiredKinds(Type type) =>
        KindsByType.GetOrAdd(type, t => Of(t).SelectMany(a => a.Kinds).Distinct().ToArray());
}
