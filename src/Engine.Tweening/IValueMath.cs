namespace Halvane.Tweening;

/// <summary>Arithmetic a value tween needs, as static members so generic tweens stay allocation-free.</summary>
internal interface IValueMath<T>
{
    /// <summary><paramref name="a"/> − <paramref name="b"/>.</summary>
    static abstract T Difference(T a, T b);

    /// <summary><paramref name="start"/> + <paramref name="change"/> × <paramref name="amount"/>.</summary>
    static abstract T Offset(T start, T change, float amount);
}
