using System.Reflection;
using System.Runtime.CompilerServices;

namespace Furrow.Desktop.Window;

/// <summary>
/// Compiles the game's own methods on a background thread while the splash shows, so the main menu's first frame
/// (building its objects, waking its components, drawing its scene and panels for the first time) does not wait for
/// the compiler. Methods compiled here are the same first-tier code the main thread would have made; nothing runs.
/// </summary>
public static class JitWarmup
{
    public static Thread Start(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToList();
        var thread = new Thread(() => Compile(list))
        {
            IsBackground = true,
            Name = "jit warm-up",
            // The main thread's frames come first; this only fills the time they leave.
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    private static void Compile(IReadOnlyList<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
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
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception)
                    {
                        // A method the runtime will not compile ahead is simply compiled when first called.
                    }
                }
            }
        }
    }
}
