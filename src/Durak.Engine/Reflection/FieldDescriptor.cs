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

/// <summary>A field the screen editor would not show.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspectorAttribute : Attribute;

/// <summary>What the engine tells about one field of a component class.</summary>
public sealed class FieldDescriptor
{
    private readonly FieldInfo _field;

    private FieldDescriptor(FieldInfo field) => _field = field;

    public string Name => _field.Name;
    public Type FieldType => _field.FieldType;
    public bool IsArray => _field.FieldType.IsArray;
    public Type? ElementType => _field.FieldType.GetElementType();
    public bool IsPublic => _field.IsPublic;
    public bool IsStatic => _field.IsStatic;
    public Type DeclaringType => _field.DeclaringType!;
    public bool HiddenFromEditor => _field.IsDefined(typeof(HideInInspectorAttribute), false);
    public bool NotStored => _field.IsDefined(typeof(NonSerializedAttribute), false);

    public bool Has<TMark>() where TMark : Attribute => _field.IsDefined(typeof(TMark), false);

    public object? GetValue(object? target) => _field.GetValue(_field.IsStatic ? null : target);
    public void SetValue(object? target, object? value) => _field.SetValue(_field.IsStatic ? null : target, value);

    /// <summary>
    /// The fields of <paramref name="type"/> and its base classes, base classes first, each class in
    /// declaration order.
    /// </summary>
    public static IReadOnlyList<FieldDescriptor> Of(Type type, bool includeStatic = false, bool declaredOnly = false)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (includeStatic) flags |= BindingFlags.Static;
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
            if (declaredOnly) break;
        }
        chain.Reverse();
        return chain
            .SelectMany(t => t.GetFields(flags).Where(f => !f.Name.Contains('<')).OrderBy(f => f.MetadataToken))
            .Select(f => new FieldDescriptor(f))
            .ToList();
    }

    public override string ToString() => $"{DeclaringType.Name}.{Name}";
}
