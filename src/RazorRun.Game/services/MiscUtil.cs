using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Random choice, shuffling and nearest-object search over collections.</summary>
public static class MiscUtil
{
    private static RandomSource? _detached;

    /// <summary>The random source of the runtime whose frame runs; a clock-seeded one when no runtime exists (tools, static set-up).</summary>
    internal static RandomSource EngineRandom => Runtime.Current?.Random ?? (_detached ??= RandomSource.FromClock());

    /// <summary>A uniformly chosen element; the array must not be empty.</summary>
    public static T ChooseRandomly<T>(T[] arrayOfThings) => arrayOfThings[EngineRandom.Range(0, arrayOfThings.Length)];

    /// <summary>The same distribution as <see cref="ChooseRandomly{T}"/>, drawn from ten times as many values.</summary>
    public static T ChooseRandomlyMoreRandom<T>(T[] arrayOfThings) => arrayOfThings[EngineRandom.Range(0, arrayOfThings.Length * 10) / 10];

    /// <summary>Shuffles in place with its own clock-seeded generator, so the engine's seeded sequence stays as it was.</summary>
    public static void ShuffleList<T>(IList<T> list) => ShuffleList(list, RandomSource.FromClock());

    /// <summary>Fisher–Yates from the back with the given generator (for replays that must shuffle the same way).</summary>
    public static void ShuffleList<T>(IList<T> list, RandomSource random)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The element nearest to <paramref name="point"/> (every element must be a component); ties go to the later one.</summary>
    public static T? GetClosest<T>(IList<T> components, Vector3 point)
    {
        T? best = default;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < components.Count; i++)
        {
            var p = ((Component)(object)components[i]!).Transform.Position;
            float d = (p.Y - point.Y) * (p.Y - point.Y) + (p.X - point.X) * (p.X - point.X) + (p.Z - point.Z) * (p.Z - point.Z);
            if (d <= bestDistance)
            {
                best = components[i];
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The nearest component by true distance, converted to <typeparamref name="T"/>, which must be the winner's own type.</summary>
    public static T? GetClosestOld<T>(IList<Component> components, Vector3 point) where T : Component
    {
        Component? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < components.Count; i++)
        {
            float d = Vector3.Distance(components[i].Transform.Position, point);
            if (d <= bestDistance)
            {
                best = components[i];
                bestDistance = d;
            }
        }
        if (best == null) return null;
        if (best.GetType() != typeof(T))
            throw new InvalidCastException($"The nearest component is a {best.GetType().Name}, not a {typeof(T).Name}.");
        return (T)best;
    }
}
