using System.Numerics;

namespace Whisk.Platform.Tweening;

/// <summary>Arithmetic a tweened value type needs; static so a frame's interpolation is a direct call.</summary>
internal interface ITweenValue<T>
{
    static abstract T Lerp(T from, T to, float t);

    static abstract T Round(T value);
}

internal readonly struct FloatValue : ITweenValue<float>
{
    public static float Lerp(float from, float to, float t) => from + ((to - from) * t);

    public static float Round(float value) => MathF.Round(value, MidpointRounding.AwayFromZero);
}

internal readonly struct Vector2Value : ITweenValue<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    public static Vector2 Round(Vector2 value) => new(FloatValue.Round(value.X), FloatValue.Round(value.Y));
}

internal readonly struct Vector3Value : ITweenValue<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    public static Vector3 Round(Vector3 value) =>
        new(FloatValue.Round(value.X), FloatValue.Round(value.Y), FloatValue.Round(value.Z));
}

internal readonly struct Vector4Value : ITweenValue<Vector4>
{
    public static Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + ((to - from) * t);

    public static Vector4 Round(Vector4 value) =>
        new(FloatValue.Round(value.X), FloatValue.Round(value.Y), FloatValue.Round(value.Z), FloatValue.Round(value.W));
}
