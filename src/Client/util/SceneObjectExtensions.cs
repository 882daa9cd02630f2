/*
 * Reads and writes placement directly on a scene object, with the work done by its transform.
 * Apart from the SetParent pair, the methods reach that transform through Of, which rejects a null
 * object first. Position members use world space, while the Local ones are relative to the parent,
 * so the two differ once a parent is moved, turned or scaled.
 */
using System.Numerics;
using Engine.Core;

namespace Frame.Game.Utility;

/// <summary>Placement shortcuts on a scene object's transform. Main thread only.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Moves the object under <paramref name="parent"/>, keeping its world placement.</summary>
    public static void SetParent(this SceneObject obj, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.SetParent(parent);
    }

    /// <summary>
    /// A null parent travels on as a null Transform; the argument's static type selects the
    /// overload above, so this does not call itself.
    /// </summary>
    public static void SetParent(this SceneObject obj, SceneObject? parent) => obj.SetParent(parent?.Transform);

    public static void SetLocalRotation(this SceneObject obj, Quaternion rotation) => Of(obj).LocalRotation = rotation;

    /// <summary>Euler angles in degrees.</summary>
    public static void SetLocalRotation(this SceneObject obj, float x, float y, float z) => Of(obj).LocalEulerAngles = new Vector3(x, y, z);

    public static void SetPosition(this SceneObject obj, Vector3 position) => Of(obj).Position = position;

    public static void SetLocalPosition(this SceneObject obj, Vector3 position) => Of(obj).LocalPosition = position;

    /// <summary>
    /// Vector3 is a struct, so the position is read, copied with one coordinate changed and written
    /// back whole: (1, 2, 3) with x = 5 becomes (5, 2, 3). Under a rotated parent, this can alter
    /// more than one local coordinate.
    /// </summary>
    public static void SetPositionX(this SceneObject obj, float x) => Of(obj).Position = Of(obj).Position with { X = x };

    public static void SetPositionY(this SceneObject obj, float y) => Of(obj).Position = Of(obj).Position with { Y = y };

    public static void SetPositionZ(this SceneObject obj, float z) => Of(obj).Position = Of(obj).Position with { Z = z };

    /// <summary>
    /// Same read, change and write back as for the world position, but along the parent's axes.
    /// </summary>
    public static void SetLocalPositionX(this SceneObject obj, float x) => Of(obj).LocalPosition = Of(obj).LocalPosition with { X = x };

    public static void SetLocalPositionY(this SceneObject obj, float y) => Of(obj).LocalPosition = Of(obj).LocalPosition with { Y = y };

    public static void SetLocalPositionZ(this SceneObject obj, float z) => Of(obj).LocalPosition = Of(obj).LocalPosition with { Z = z };

    public static void SetLocalScale(this SceneObject obj, Vector3 scale) => Of(obj).LocalScale = scale;

    public static void SetLocalScale(this SceneObject obj, float x, float y, float z) => Of(obj).LocalScale = new Vector3(x, y, z);

    public static void SetLocalScaleZero(this SceneObject obj) => Of(obj).LocalScale = Vector3.Zero;

    /// <summary>
    /// Sets the scale to 1 on each axis, which after SetLocalScaleZero does not bring back an
    /// earlier scale such as 2.
    /// </summary>
    public static void SetLocalScaleOne(this SceneObject obj) => Of(obj).LocalScale = Vector3.One;

    public static float GetPositionX(this SceneObject obj) => Of(obj).Position.X;

    public static float GetPositionY(this SceneObject obj) => Of(obj).Position.Y;

    public static float GetPositionZ(this SceneObject obj) => Of(obj).Position.Z;

    public static float GetLocalPositionX(this SceneObject obj) => Of(obj).LocalPosition.X;

    public static float GetLocalPositionY(this SceneObject obj) => Of(obj).LocalPosition.Y;

    public static float GetLocalPositionZ(this SceneObject obj) => Of(obj).LocalPosition.Z;

    /// <summary>
    /// Extension methods can be called on a null reference, so the check here makes that an
    /// ArgumentNullException naming obj.
    /// </summary>
    private static Transform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Transform;
    }
}
