/*
 * Lets tests run a single callback of a single component through reflection, so nothing else in
 * the scene moves between set-up and check. The method handles are looked up once on Component and
 * then invoked on whichever instance is passed.
 */
using System.Reflection;
using Platform.Core;
using Platform.Physics;

namespace Game.Tests.Vehicle;

/// <summary>Runs one engine callback of a component directly (the engine's own entry points are internal).</summary>
internal static class Calls
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic;
    /// <summary>
    /// The lookup is by name: if the method is renamed, the field is null and the failure appears
    /// only when a test invokes it.
    /// </summary>
    private static readonly MethodInfo FrameMethod = typeof(Component).GetMethod("CallFrame", Flags)!;
    private static readonly MethodInfo StepMethod = typeof(Component).GetMethod("CallStep", Flags)!;
    private static readonly MethodInfo BeginMethod = typeof(Component).GetMethod("CallContactBegin", Flags)!;
    private static readonly MethodInfo PersistMethod = typeof(Component).GetMethod("CallContactPersist", Flags)!;
    private static readonly MethodInfo EndMethod = typeof(Component).GetMethod("CallContactEnd", Flags)!;

    /// <summary>
    /// Reflection wraps an exception thrown by the callback in a TargetInvocationException.
    /// </summary>
    public static void Frame(Component c) => FrameMethod.Invoke(c, null);
    public static void Step(Component c) => StepMethod.Invoke(c, null);
    public static void ContactBegin(Component c, Collision k) => BeginMethod.Invoke(c, [k]);
    public static void ContactPersist(Component c, Collision k) => PersistMethod.Invoke(c, [k]);
    public static void ContactEnd(Component c, Collision k) => EndMethod.Invoke(c, [k]);

    /// <summary>
    /// Creates the object without running a constructor, so its fields hold their default values
    /// until a test fills them.
    /// </summary>
    public static Collision NewCollision() =>
        (Collision)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(Collision));
}
