using System.Numerics;

namespace Holdout.Platform;

/// <summary>What a ray touched first: the object, where, and how far along the ray.</summary>
public readonly record struct ObjectHit(SceneObject Object, Vector3 Point, float Distance);
