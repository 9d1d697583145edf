using System.Globalization;
using Lumora.Engine.Hosting;

namespace Lumora.Game.Core.Library.Helpers;

/// <summary>Type searches over the program's class registry, and small collection helpers.</summary>
public static class Extensions
{
    /// <summary>
    /// Every program type that can stand for <paramref name="baseType"/> (derived classes and
    /// implementers, abstract and generic ones included), without <paramref name="baseType"/>
    /// itself, in the registry's order (by full name).
    /// </summary>
    public static Type[] GetImplementations(this Type baseType)
    {
        var found = new List<Type>();
        foreach (var t in TypeRegistry.AllTypes())
            if (t != baseType && baseType.IsAssignableFrom(t)) found.Add(t);
        return found.ToArray();
    }

    /// <summary>The non-abstract program types assignable to <paramref name="baseType"/>, itself included when it is not abstract.</summary>
    public static Type[] GetAssignableTypes(this Type baseType)
    {
        var found = new List<Type>();
        foreach (var t in TypeRegistry.AllTypes())
            if (!t.IsAbstract && baseType.IsAssignableFrom(t)) found.Add(t);
        return found.ToArray();
    }

    /// <summary>Every program type that satisfies <paramref name="predicate"/>; <paramref name="baseType"/> is not used.</summary>
    public static Type[] GetAllMatchingTypes(this Type baseType, Func<Type, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var found = new List<Type>();
        foreach (var t in TypeRegistry.AllTypes())
            if (predicate(t)) found.Add(t);
        return found.ToArray();
    }

    /// <summary>
    /// Sorts <paramref name="values"/> in place (ascending) and answers the element at length / 2:
    /// for an even length the upper of the two middle ones. The empty value for an empty or missing array.
    /// </summary>
    public static T? GetMedian<T>(this T[]? values)
    {
        if (values is null || values.Length == 0) return default;
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>The mean; 0 for an empty or missing array.</summary>
    public static float CalculateAverage(this float[]? values)
    {
        if (values is null || values.Length == 0) return 0f;
        var sum = 0f;
        for (var i = values.Length - 1; i >= 0; i--) sum += values[i];
        return sum / values.Length;
    }

    /// <summary>The mean as a float; 0 for an empty or missing array.</summary>
    public static float CalculateAverage(this int[]? values)
    {
        if (values is null || values.Length == 0) return 0f;
        var sum = 0f;
        for (var i = values.Length - 1; i >= 0; i--) sum += values[i];
        return sum / values.Length;
    }

    /// <summary>"[a, b, c]" with each element's invariant text (empty for an empty element); "[]" for an empty or missing collection.</summary>
    public static string CollectionToString<T>(this IEnumerable<T>? collection)
    {
        if (collection is null) return "[]";
        var parts = new List<string>();
        foreach (var element in collection) parts.Add(Convert.ToString(element, CultureInfo.InvariantCulture) ?? string.Empty);
        return "[" + string.Join(", ", parts) + "]";
    }
}
