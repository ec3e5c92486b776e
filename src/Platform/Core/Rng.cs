/*
 * Looks the generator up afresh on every access, so the number sequence changes when another scene
 * becomes active, and Seed reaches only the scene active at that moment. A current engine with an
 * active scene must exist first.
 */
using System.Numerics;

namespace Platform.Core;

/// <summary>Random numbers from the current engine's active scene's generator.</summary>
public static class Rng
{
    private static SceneRandom Source => Engine.Current.ActiveScene.Random;

    public static float Value => Source.Value;
    public static float Range(float min, float max) => Source.Range(min, max);
    public static int Range(int min, int max) => Source.Range(min, max);
    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;
    public static Vector3 OnUnitSphere => Source.OnUnitSphere;
    public static void Seed(int seed) => Source.Seed(seed);
}
