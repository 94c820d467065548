using System.Reflection;
using System.Runtime.CompilerServices;

namespace Crewfall.Platform.Diagnostics;

/// <summary>
/// Compiles the game's own methods on threads of their own before play needs them. The runtime
/// otherwise compiles each method the first time it runs, on the main thread, and the frame in
/// which the game first completes a level, opens a shop or meets a boss takes several
/// milliseconds more for it.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Starts compiling every method of <paramref name="assemblies"/> in the background, on a few
    /// threads; the task ends with the number of methods compiled.
    /// </summary>
    public static Task<int> Start(params Assembly[] assemblies)
    {
        var types = TypesToPrepare(assemblies);
        var runtimeParts = new Thread(() =>
        {
            try { ExerciseRuntime(); }
            catch (Exception) { }
        }) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        runtimeParts.Start();
        int threads = Math.Clamp(Environment.ProcessorCount - 2, 1, 4);
        var parts = new Task<int>[threads];
        for (int t = 0; t < threads; t++)
        {
            int first = t;
            var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            var thread = new Thread(() =>
            {
                int n = 0;
                try
                {
                    for (int i = first; i < types.Count; i += threads) n += PrepareQuietly(types[i]);
                }
                finally { done.SetResult(n); }
            })
            { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
            thread.Start();
            parts[t] = done.Task;
        }
        return Task.WhenAll(parts).ContinueWith(static all => all.Result.Sum(), TaskScheduler.Default);
    }

    /// <summary>
    /// The runtime's own generic code that the game's maths reaches only through other calls (the
    /// rotation from Euler angles uses vector sines and cosines inside the runtime): run once here
    /// on values of no consequence, so that it is compiled before a frame needs it.
    /// </summary>
    static void ExerciseRuntime()
    {
        float sum = 0f;
        // Small and large angles take different ways through the runtime's sines and cosines.
        float[] angles = [0.1f, -0.7f, 2f, 40f, -300f, 1e4f, -2e6f];
        foreach (float a in angles) sum += Rotate(a) + Platform.Rotations.Euler(a, -a, a * 0.5f).W;
        // The built-in player sorts its marker pairings; short and long lists sort differently.
        var pairs = new List<(float Distance, int Marker, int Figure)>();
        for (int i = 0; i < 40; i++) pairs.Add(((i * 7919) % 41, i, 40 - i));
        pairs.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        pairs.RemoveRange(5, pairs.Count - 5);
        pairs.Reverse();
        pairs.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        // The way finder's corners, read and copied as spans.
        var corners = new System.Numerics.Vector3[4];
        var first = new ReadOnlySpan<System.Numerics.Vector3>(corners, 0, 2);
        first.CopyTo(corners.AsSpan(2, 2));
        Span<System.Numerics.Vector3> all = corners;
        ReadOnlySpan<System.Numerics.Vector3> read = all;
        ReadOnlySpan<System.Numerics.Vector3> whole = corners;
        sum += read[3].X + whole[0].Y;
        GC.KeepAlive(sum);
    }

    /// <summary>
    /// Rotations as the game's optimized code makes them: the optimized form of a caller takes a
    /// different way through the runtime's vector sines and cosines (its own generic code, compiled
    /// on first use) than the runtime's ready-made one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Rotate(float a)
    {
        var q = System.Numerics.Quaternion.CreateFromYawPitchRoll(a, -a * 0.5f, a * 0.25f);
        var m = System.Numerics.Matrix4x4.CreateFromQuaternion(q);
        var (sin, cos) = MathF.SinCos(a);
        return q.W + m.M11 + sin + cos;
    }

    /// <summary>Compiles, here and now, the methods of <paramref name="assemblies"/> that can be compiled without knowing type arguments.</summary>
    public static int Prepare(params Assembly[] assemblies)
    {
        int n = 0;
        foreach (var type in TypesToPrepare(assemblies)) n += PrepareDeclared(type);
        return n;
    }

    /// <summary>
    /// The assemblies' own types, and the collections they keep of particular types (a list of
    /// sightings, say, and its enumerator), with the nullable forms of their own value types: the
    /// runtime brings no ready code for those.
    /// </summary>
    static List<Type> TypesToPrepare(Assembly[] assemblies)
    {
        var own = new List<Type>();
        var closed = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var open in types)
            {
                if (open.IsInterface) continue;
                // A generic class of the game's is compiled once for every class it is used with.
                var type = open.IsGenericTypeDefinition ? SharedForm(open) : open;
                if (type is null || type.ContainsGenericParameters) continue;
                own.Add(type);
                if (type.IsValueType && !type.IsEnum && !type.IsByRefLike) closed.Add(typeof(Nullable<>).MakeGenericType(type));
                foreach (var field in type.GetFields(Declared)) AddClosed(field.FieldType, closed);
            }
        }
        own.AddRange(closed);
        return own;
    }

    static void AddClosed(Type t, HashSet<Type> closed)
    {
        if (!t.IsConstructedGenericType || t.ContainsGenericParameters || !closed.Add(t)) return;
        var args = t.GetGenericArguments();
        foreach (var nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.IsGenericTypeDefinition || nested.GetGenericArguments().Length != args.Length) continue;
            try { closed.Add(nested.MakeGenericType(args)); }
            catch (ArgumentException) { }
        }
    }

    /// <summary>
    /// The form of a generic class or method whose code serves every class argument: each type
    /// parameter is given the class its constraint names, or object. Null when a parameter must be
    /// a value type, or the constraints cannot be met so.
    /// </summary>
    static Type[]? SharedArguments(Type[] parameters)
    {
        var args = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            Type arg = typeof(object);
            foreach (var c in p.GetGenericParameterConstraints())
            {
                if (c.ContainsGenericParameters) return null;
                if (c.IsClass) arg = c;
            }
            foreach (var c in p.GetGenericParameterConstraints())
                if (c.IsInterface && !c.IsAssignableFrom(arg)) return null;
            args[i] = arg;
        }
        return args;
    }

    static Type? SharedForm(Type open)
    {
        var args = SharedArguments(open.GetGenericArguments());
        if (args is null) return null;
        try { return open.MakeGenericType(args); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>A type that cannot be compiled ahead is left for the runtime to compile when used: a warm-up never ends the game.</summary>
    static int PrepareQuietly(Type type)
    {
        try { return PrepareDeclared(type); }
        catch (Exception) { return 0; }
    }

    static int PrepareDeclared(Type type)
    {
        int n = 0;
        foreach (var method in type.GetMethods(Declared))
        {
            if (CanPrepare(method) && TryPrepare(method.MethodHandle)) n++;
            else if (method.IsGenericMethodDefinition && !method.IsAbstract && SharedArguments(method.GetGenericArguments()) is { } args)
            {
                try
                {
                    if (TryPrepare(method.MakeGenericMethod(args).MethodHandle)) n++;
                }
                catch (ArgumentException) { }
            }
        }
        foreach (var ctor in type.GetConstructors(Declared))
            if (CanPrepare(ctor) && TryPrepare(ctor.MethodHandle)) n++;
        return n;
    }

    static bool CanPrepare(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters
        && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && (m.Attributes & MethodAttributes.PinvokeImpl) == 0;

    static bool TryPrepare(RuntimeMethodHandle handle)
    {
        try
        {
            // Asking for its address first gives the method the entry point that compiling
            // needs: a method of a class not yet used (a step routine's, say) has none until then.
            _ = handle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException or System.Security.VerificationException)
        {
            return false;
        }
    }
}
