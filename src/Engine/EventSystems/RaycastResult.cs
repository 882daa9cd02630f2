using System.Numerics;
using Engine.Core;

namespace Engine.EventSystems;

/// <summary>
/// One object under the pointer, as a raycaster found it, with the keys the event system orders
/// results by (raycaster, <see cref="sortingLayer"/>, <see cref="sortingOrder"/>,
/// <see cref="depth"/>, <see cref="distance"/>, <see cref="index"/>).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1815:Override equals and operator equals on value types", Justification = "A plain record of fields that raycasters fill and rewrite; never compared.")]
public struct RaycastResult
{
    /// <summary>The object hit.</summary>
    public SceneObject? sceneObject;

    /// <summary>The raycaster that found it.</summary>
    public BaseRaycaster? module;

    /// <summary>Distance from the camera along the ray (world units for physics hits).</summary>
    public float distance;

    /// <summary>Position in the result list when it was added: the last tie-breaker.</summary>
    public float index;

    /// <summary>Drawing depth within its raycaster (higher is in front); compared between results of one raycaster only.</summary>
    public int depth;

    public int sortingLayer;

    public int sortingOrder;

    public Vector3 worldPosition;

    public Vector3 worldNormal;

    /// <summary>The pointer position it was found at (pixels, origin bottom left).</summary>
    public Vector2 screenPosition;

    /// <summary>Both the object and the raycaster are set.</summary>
    public readonly bool isValid => sceneObject is not null && module is not null;

    public override readonly string ToString() => $"{sceneObject?.Name ?? "(none)"} at {distance} from {module?.Name ?? "(none)"}";
}
