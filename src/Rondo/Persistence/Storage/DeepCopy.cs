/*
 * Copies an object graph by reflection, without running constructors. Copy starts a fresh identity
 * map and hands the root to CopyObject, which makes a shallow clone, records it in the map and
 * then replaces the clone's fields or array elements with copies made by calling itself. The map
 * lives for one Copy call, while the field lists in FieldCache are shared by all calls. IsKeptAsIs
 * decides where the descent stops.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rondo.Persistence;

/// <summary>
/// A faithful copy of an object graph: every object reached through a field is copied, with the same types,
/// shared references stay shared and cycles stay cycles. Immutable values (texts, numbers, dates, types) and
/// delegates are kept as they are.
/// </summary>
internal static class DeepCopy
{
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Weak keys let a type be unloaded although its field list was cached.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    public static T? Copy<T>(T? source)
    {
        if (source is null)
        {
            return default;
        }

        return (T?)CopyObject(source, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
    }

    private static object? CopyObject(object? source, Dictionary<object, object> copies)
    {
        if (source == null)
        {
            return null;
        }

        var type = source.GetType();
        if (IsKeptAsIs(type))
        {
            return source;
        }

        // Only reference types have an identity to preserve, so boxed structs are cloned at each
        // place they are met.
        if (!type.IsValueType && copies.TryGetValue(source, out var done))
        {
            return done;
        }

        if (type.IsArray)
        {
            var array = (Array)source;
            var copy = (Array)array.Clone();
            // Recorded before the elements are visited, so an array that contains itself finds
            // this copy instead of recursing forever.
            copies[source] = copy;
            var element = type.GetElementType()!;
            if (!IsKeptAsIs(element) || element == typeof(object))
            {
                CopyArrayElements(array, copy, copies);
            }

            return copy;
        }

        // A struct's clone stays boxed in this variable, so the SetValue calls below change that
        // box and not a temporary.
        var clone = MemberwiseCloneMethod.Invoke(source, null)!;
        if (!type.IsValueType)
        {
            copies[source] = clone;
        }

        foreach (var field in Fields(type))
        {
            var fieldType = field.FieldType;
            // The shallow clone already holds the right value when the declared type is kept as
            // is. An object field can hold anything, so its runtime value is examined.
            if (IsKeptAsIs(fieldType) && fieldType != typeof(object))
            {
                continue;
            }

            var value = field.GetValue(source);
            field.SetValue(clone, CopyObject(value, copies));
        }

        return clone;
    }

    private static void CopyArrayElements(Array source, Array target, Dictionary<object, object> copies)
    {
        if (source.Rank == 1)
        {
            // Arrays may start at an index other than 0: with lower bound 1 and length 3, the loop
            // visits 1, 2 and 3.
            int lower = source.GetLowerBound(0);
            for (int i = 0; i < source.Length; i++)
            {
                target.SetValue(CopyObject(source.GetValue(lower + i), copies), lower + i);
            }

            return;
        }

        var indices = new int[source.Rank];
        // The yielded value carries nothing; each step rewrites the shared indices in place. A 2
        // by 2 array gives (0,0), (0,1), (1,0), (1,1).
        foreach (var _ in EnumerateIndices(source, indices, 0))
        {
            target.SetValue(CopyObject(source.GetValue(indices), copies), indices);
        }
    }

    private static IEnumerable<bool> EnumerateIndices(Array array, int[] indices, int dimension)
    {
        for (int i = array.GetLowerBound(dimension); i <= array.GetUpperBound(dimension); i++)
        {
            indices[dimension] = i;
            if (dimension == array.Rank - 1)
            {
                yield return true;
            }
            else
            {
                foreach (var x in EnumerateIndices(array, indices, dimension + 1))
                {
                    yield return x;
                }
            }
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields leaves out private fields of base classes, so each level is asked in turn, and
        // DeclaredOnly prevents duplicates.
        for (var current = t; current != null && current != typeof(object); current = current.BaseType)
        {
            list.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return list.ToArray();
    });

    private static bool IsKeptAsIs(Type type) =>
        type.IsPrimitive
        || type.IsEnum
        || type.IsPointer
        || type == typeof(string)
        || type == typeof(decimal)
        || type == typeof(DateTime)
        || type == typeof(DateTimeOffset)
        || type == typeof(TimeSpan)
        || type == typeof(Guid)
        || type == typeof(IntPtr)
        || type == typeof(UIntPtr)
        || typeof(Type).IsAssignableFrom(type)
        || typeof(Delegate).IsAssignableFrom(type)
        || typeof(MemberInfo).IsAssignableFrom(type);
}
