using System.Reflection;
using System.Runtime.CompilerServices;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// Compiles the game's own code and the physics library's on a background thread while the title
/// and the first level load, so the first time a path runs in a session (the first physics steps
/// of a level, the level-end screen's machines, the first laser or explosion) it does not stop the
/// frame to be compiled. It runs no game code: it only asks the runtime for each method's machine
/// code, so nothing it does can change what a frame computes. Methods of generic types and generic
/// methods are left out (their code depends on the types they are used with); the warm-ups cover
/// the generic paths of the first cut and the first missile.
/// </summary>
internal static class AheadCompiler
{
    /// <summary>Assemblies compiled ahead, in the order the first moments of play need them.</summary>
    internal static readonly string[] AssemblyNames =
    [
        "Jitter2", "Slashfall.Engine", "Slashfall.Game", "Slashfall.Desktop", "Slashfall.Services",
    ];

    private static Thread? _thread;

    /// <summary>Starts compiling on a background thread (once a process); returns at once.</summary>
    public static void Start()
    {
        if (Interlocked.CompareExchange(ref _thread, new Thread(Run) { IsBackground = true, Name = "Ahead compile", Priority = ThreadPriority.BelowNormal }, null) is null)
        {
            _thread.Start();
        }
    }

    /// <summary>Compiles every compilable method of the named assemblies; returns how many it compiled.</summary>
    internal static int CompileAll()
    {
        var compiled = 0;
        foreach (var name in AssemblyNames)
        {
            if (Load(name) is { } assembly)
            {
                compiled += Compile(assembly);
            }
        }

        return compiled;
    }

    private static void Run() => CompileAll();

    private static Assembly? Load(string name)
    {
        try
        {
            return Assembly.Load(new AssemblyName(name));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    internal static int Compile(Assembly assembly)
    {
        var compiled = 0;
        foreach (var type in TypesOf(assembly))
        {
            compiled += Compile(type);
        }

        return compiled;
    }

    /// <summary>Compiles the methods and instance constructors <paramref name="type"/> declares; returns how many.</summary>
    internal static int Compile(Type type)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
            | BindingFlags.Public | BindingFlags.NonPublic;
        if (type.ContainsGenericParameters)
        {
            return 0;
        }

        var compiled = 0;
        foreach (var method in type.GetMethods(declared))
        {
            compiled += TryCompile(method) ? 1 : 0;
        }

        foreach (var constructor in type.GetConstructors(declared))
        {
            // A type's static constructor is left to run when the game first touches the type.
            compiled += !constructor.IsStatic && TryCompile(constructor) ? 1 : 0;
        }

        return compiled;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    private static bool TryCompile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return false;
        }

        try
        {
            var handle = method.MethodHandle;
            if (method.IsVirtual)
            {
                // A virtual method's entry is made on demand; without it the runtime takes the method
                // for compiled already and leaves it to its first call.
                _ = handle.GetFunctionPointer();
            }

            RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or FileLoadException
            or BadImageFormatException or InvalidProgramException or NotSupportedException or MissingMethodException)
        {
            // A method the runtime cannot compile ahead is compiled when it first runs, as before.
            return false;
        }
    }
}
