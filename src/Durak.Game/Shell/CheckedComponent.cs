/*
 * Start-up runs from the sealed Awake through InitCheckedComponent to OnAwake, with reflection
 * over the fields of the concrete class driving both the linking and the checks. Linking walks up
 * the class hierarchy one level at a time, then the checks read the values it produced.
 * Initialisation then spreads through a broadcast and through field references, so one component
 * can start a whole connected group, possibly before the others' own Awake. The isInitialized flag
 * ends that spread: a component reached again only refreshes its links.
 */
using System.Globalization;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// A component with a guarded start-up: it links its <see cref="AutoLinkAttribute"/> fields to required
/// components of its object, reports the public fields the screen left unset, initialises the checked
/// components on and below its object and those its fields refer to, then calls <see cref="OnAwake"/>.
/// Findings are error lines; nothing is stopped.
/// </summary>
public abstract class CheckedComponent : Component
{
    /// <summary>
    /// Set before initialisation spreads, not after, so that cycles end.
    /// </summary>
    private bool isInitialized;

    protected sealed override void Awake()
    {
        // The attribute also counts when a base class carries it. OnAwake still runs in that case,
        // so it cannot rely on linked fields unless InitCheckedComponent was called earlier.
        if (GetType().IsDefined(typeof(CanBeAddedInRuntimeAttribute), inherit: true))
            Log.Info("Component " + GetType().Name + " can be added in runtime, Awake skips " + nameof(InitCheckedComponent));
        else
            InitCheckedComponent();
        OnAwake();
    }

    /// <summary>The derived class's own start-up.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Links, then (once) validates and initialises related components. Safe to call again.</summary>
    public void InitCheckedComponent()
    {
        // Linking comes before CheckSetup, which would otherwise report public auto-linked fields
        // as null. It also precedes the flag test, so a repeated call picks up components added
        // since.
        LinkRequiredComponentsOnHierarchyLevel(GetType());
        if (isInitialized) return;
        // Must precede the two calls below. If A refers to B and B to A, B's call back into A
        // finds the flag set and returns after relinking; set later, the two would recurse without
        // end.
        isInitialized = true;
        CheckSetup();
        InitializeOtherScriptsOnThisObject();
        InitializeLinkedObjects();
    }

    /// <summary>
    /// Refreshes the links alone, without checks or spreading, and leaves isInitialized as it is.
    /// </summary>
    public void LinkRequiredComponents() => LinkRequiredComponentsOnHierarchyLevel(GetType());

    private void LinkRequiredComponentsOnHierarchyLevel(Type level)
    {
        // Fields declared at this level are matched with the requirements obtained for this same
        // level; base classes get their own pass.
        var required = RequireComponentAttribute.Of(level);
        foreach (var field in FieldDescriptor.Of(level, declaredOnly: true))
        {
            if (field.IsStatic || !field.Has<AutoLinkAttribute>()) continue;
            if (!field.IsArray && IsComponentAmongRequired(field.FieldType, required))
            {
                // A missing component is logged and null is stored, replacing any earlier value.
                field.SetValue(this, GetRequiredComponent(field.FieldType));
            }
            else if (field.IsArray && field.ElementType is { } element && IsComponentAmongRequired(element, required))
            {
                var found = GetRequiredComponents(element);
                // The array is created with the field's exact element type, because a Component[]
                // cannot be stored in a field of a derived array type.
                var array = Array.CreateInstance(element, found.Length);
                Array.Copy(found, array, found.Length);
                field.SetValue(this, array);
            }
        }
        LinkComponentsInBaseClassOf(level);
    }

    private void LinkComponentsInBaseClassOf(Type level)
    {
        var baseType = level.BaseType;
        // The climb ends below CheckedComponent itself, so its own fields are never linked.
        if (baseType != null && baseType != typeof(CheckedComponent) && typeof(CheckedComponent).IsAssignableFrom(baseType))
            LinkRequiredComponentsOnHierarchyLevel(baseType);
    }

    /// <summary>
    /// The match is on the exact type: a field typed as a base class of a required kind is not
    /// linked.
    /// </summary>
    public static bool IsComponentAmongRequired(Type kind, IReadOnlyList<RequireComponentAttribute> declarations) =>
        declarations.Any(d => d.Kinds.Contains(kind));

    public Component? GetRequiredComponent(Type kind)
    {
        var found = GameObject.GetComponent(kind);
        if (found == null) LogMissing(kind);
        return found;
    }

    public Component[] GetRequiredComponents(Type kind)
    {
        var found = GameObject.GetComponents(kind).ToArray();
        if (found.Length == 0) LogMissing(kind);
        return found;
    }

    private void LogMissing(Type kind) =>
        Log.Error("Component " + kind.Name + " is required by " + PrintScriptLocation() + " but the component is missing");

    public string PrintScriptLocation() => GetType().Name + " on object " + GameObject.Name;

    /// <summary>Reports every public field of the derived classes that the screen should have set.</summary>
    public void CheckSetup()
    {
        foreach (var field in FieldDescriptor.Of(GetType(), includeStatic: true))
        {
            if (!ShouldCheckField(field)) continue;
            var type = field.FieldType;
            // An enum stored as int is checked as a number, so its zero member counts as unset.
            // Types such as bool, long and byte-backed enums match no branch and go unchecked.
            var numeric = type == typeof(int) || type == typeof(float) || type == typeof(double)
                || (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int));
            if (numeric) CheckNumericValue(field);
            else if (type == typeof(string)) CheckString(field);
            else if (type.IsArray) CheckArray(field);
            else if (!type.IsPrimitive && !type.IsEnum) CheckReference(field);
        }
    }

    /// <summary>
    /// The declaring-type test leaves out fields inherited from Component and above.
    /// </summary>
    public static bool ShouldCheckField(FieldDescriptor field) =>
        field.IsPublic
        && typeof(CheckedComponent).IsAssignableFrom(field.DeclaringType)
        && !field.HiddenFromEditor
        && !field.NotStored;

    public void CheckNumericValue(FieldDescriptor field)
    {
        var v = Convert.ToDouble(field.GetValue(this), CultureInfo.InvariantCulture);
        var shown = v.ToString(CultureInfo.InvariantCulture);
        // Zero is tested first, so CanBeNegative alone does not excuse it: -3 passes with that
        // attribute, while 0 also needs CanBeZero.
        if (v == 0)
        {
            if (!field.Has<CanBeZeroAttribute>())
                Log.Error(field.Name + " is " + shown + " in " + PrintScriptLocation()
                    + ". It can't be 0. You should set it to something != 0 in the Inspector");
        }
        else if (v < 0 && !field.Has<CanBeNegativeAttribute>())
        {
            Log.Error(field.Name + " is " + shown + " in " + PrintScriptLocation()
                + ". It can't be < 0. You should set it to something >= 0 in the Inspector");
        }
    }

    public void CheckString(FieldDescriptor field)
    {
        // Text made only of spaces counts as set.
        if (string.IsNullOrEmpty((string?)field.GetValue(this)) && !field.Has<CanBeEmptyAttribute>())
            Log.Error(field.Name + " is empty in " + PrintScriptLocation() + ". You should set some text for it in the Inspector");
    }

    public void CheckReference(FieldDescriptor field)
    {
        if (IsNone(field.GetValue(this)) && !field.Has<CanBeNullAttribute>())
            Log.Error(field.Name + " is null in " + PrintScriptLocation() + ". You should set it in the Inspector");
    }

    public void CheckArray(FieldDescriptor field)
    {
        if (field.GetValue(this) is not Array array) return;
        if (array.Length == 0)
        {
            if (!field.Has<CanBeEmptyAttribute>())
                Log.Error(field.Name + " array empty in " + PrintScriptLocation() + ". Make sure you have filled the array in Inspector");
            return;
        }
        // Gives one error per array, however many elements are none. Elements of value types are
        // boxed by the cast and never count as none.
        if (array.Cast<object?>().Any(IsNone) && !field.Has<CanHaveNullElementsAttribute>())
            Log.Error("A null element found in array " + field.Name + " in " + PrintScriptLocation()
                + ". Make sure you set up the links to all array elemens in Inspector");
    }

    /// <summary>Engine objects that were destroyed count as none, like missing ones.</summary>
    private static bool IsNone(object? value) => value switch
    {
        null => true,
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    /// <summary>
    /// Reaches the method by name, so it must stay callable without arguments. This component may
    /// receive the message too, which the flag makes harmless.
    /// </summary>
    public void InitializeOtherScriptsOnThisObject() => GameObject.BroadcastMessage(nameof(InitCheckedComponent));

    public void InitializeLinkedObjects()
    {
        foreach (var field in FieldDescriptor.Of(GetType()))
        {
            if (field.IsStatic) continue;
            // The declared type decides, not the value: a CheckedComponent held in a field typed
            // Component is not followed.
            if (typeof(CheckedComponent).IsAssignableFrom(field.FieldType))
            {
                if (field.GetValue(this) is CheckedComponent { IsDestroyed: false } linked) linked.InitCheckedComponent();
            }
            else if (field.IsArray && field.ElementType is { } e && typeof(CheckedComponent).IsAssignableFrom(e)
                     && field.GetValue(this) is Array array)
            {
                foreach (var entry in array)
                    if (entry is CheckedComponent { IsDestroyed: false } linked) linked.InitCheckedComponent();
            }
        }
    }
}
