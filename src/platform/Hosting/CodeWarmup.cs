using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quorvel.Platform;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread while the game starts, so
/// that the first moments of play (the first bite, the first glass, the first saw) do not stop the
/// frame to compile code. Generic methods and methods of generic classes are left to the
/// compiler, since they need their type arguments; anything that cannot be prepared is skipped.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts compiling the engine, its physics library and the given assemblies.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var all = new[] { typeof(Engine).Assembly, typeof(Jitter2.World).Assembly }.Concat(assemblies).Distinct().ToArray();
        var thread = new Thread(() => Prepare(all))
        {
            IsBackground = true,
            Name = "Code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Steps a small throw-away physics world on this thread, so that the physics library's generic
    /// code, which the background compilation cannot reach, is compiled before play. Call it before
    /// the game's first scene (it takes a fraction of a second).
    /// </summary>
    public static void WarmUpPhysics() => PhysicsWarmup.Run();

    /// <summary>Prepares every method it can; returns how many.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        int prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }

            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters ||
                        (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 ||
                        method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
                    {
                        continue;
                    }

                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        prepared++;
                    }
                    catch (Exception)
                    {
                        // Some methods cannot be prepared ahead (unusual signatures); they compile when first called.
                    }
                }
            }
        }

        return prepared;
    }
}
