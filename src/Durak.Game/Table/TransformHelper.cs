using Durak.Engine;

namespace Durak.Game;

/// <summary>Re-parenting that keeps an object where it is on screen.</summary>
public static class TransformHelper
{
    /// <summary>Clears the world rotation, then re-parents keeping the world position.</summary>
    public static void ChangeParent(Transform child, Transform parent)
    {
        child.Rotation = 0f;
        child.SetParent(parent, worldPositionStays: true);
    }

    /// <summary>Re-parents keeping the world position and rotation, then moves the child to <paramref name="index"/>.</summary>
    public static void ChangeParent(Transform child, Transform parent, int index)
    {
        child.SetParent(parent, worldPositionStays: true);
        child.SetSiblingIndex(index);
    }
}
