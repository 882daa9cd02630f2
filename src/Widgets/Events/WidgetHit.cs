using System.Numerics;
using Engine.Core;

namespace Widgets.Events;

/// <summary>An object with a hit area under a screen point, and where the ray met it (world space).</summary>
public readonly record struct WidgetHit(SceneObject sceneObject, Vector3 point, float distance);
