/*
 * Animates a struct value through a getter and a setter. Capture stores the start value when the
 * base class begins the tween, and each Apply writes a blend of that value and the fixed target.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Broadside.Platform.Time;

namespace Broadside.Platform.Tween;

/// <summary>A tween of any interpolable value through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _to;
    /// <summary>
    /// Holds default until Capture runs; a rewound tween reads it again.
    /// </summary>
    private T _from;

    internal ValueTween(IRemovable? owner, Func<T> get, Action<T> set, T to, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    /// <inheritdoc/>
    protected override void Capture() => _from = _get();

    /// <inheritdoc/>
    protected override void Apply(float t) => _set(Lerp(_from, _to, t));

    /// <summary>
    /// Unsafe.As reinterprets the value without boxing, which is valid only because the typeof test
    /// before it proves that T is that type.
    /// </summary>
    private static T Lerp(T a, T b, float t)
    {
        if (typeof(T) == typeof(float))
        {
            // t is not limited here, so overshooting curves pass the ends: from 0 to 100, t =
            // -0.088 gives -8.8.
            var r = Unsafe.As<T, float>(ref a) + ((Unsafe.As<T, float>(ref b) - Unsafe.As<T, float>(ref a)) * t);
            return Unsafe.As<float, T>(ref r);
        }

        if (typeof(T) == typeof(Vector2))
        {
            var r = Vector2.Lerp(Unsafe.As<T, Vector2>(ref a), Unsafe.As<T, Vector2>(ref b), t);
            return Unsafe.As<Vector2, T>(ref r);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var r = Vector3.Lerp(Unsafe.As<T, Vector3>(ref a), Unsafe.As<T, Vector3>(ref b), t);
            return Unsafe.As<Vector3, T>(ref r);
        }

        if (typeof(T) == typeof(ColorF))
        {
            var r = ColorF.Lerp(Unsafe.As<T, ColorF>(ref a), Unsafe.As<T, ColorF>(ref b), t);
            return Unsafe.As<ColorF, T>(ref r);
        }

        if (typeof(T) == typeof(Quaternion))
        {
            var r = Quaternion.Slerp(Unsafe.As<T, Quaternion>(ref a), Unsafe.As<T, Quaternion>(ref b), t);
            return Unsafe.As<Quaternion, T>(ref r);
        }

        // An unsupported T fails at the first Apply, not at construction; TweenRunner.Run catches
        // it, stops the tween and logs.
        throw new NotSupportedException($"no interpolation for {typeof(T).Name}");
    }
}
