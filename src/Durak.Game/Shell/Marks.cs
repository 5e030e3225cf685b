namespace Durak.Game;

/// <summary>Filled at start-up with the component (or all components) of its type on the same object.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AutoLinkAttribute : Attribute;

/// <summary>The component may be added while the game runs; it skips the start-up checks.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CanBeAddedInRuntimeAttribute : Attribute;

/// <summary>A reference field that may be none.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeNullAttribute : Attribute;

/// <summary>A text that may be empty, or an array that may have no entries.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeEmptyAttribute : Attribute;

[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeZeroAttribute : Attribute;

[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeNegativeAttribute : Attribute;

/// <summary>An array whose entries may be none.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanHaveNullElementsAttribute : Attribute;
