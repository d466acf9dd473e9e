namespace Tarnel.Rendering;

public abstract partial class PaintingBoard
{
    /// <summary>
    /// One layer: a stable texture that keeps the painting, an optional dynamic one, its painters and pending stamps.
    /// </summary>
    public struct SubBoard
    {
        public RenderTexture? Dynamic;
        public RenderTexture Stable;
        public Color BaseColor;
        public Painter[] Painters;
        public List<DynamicObject> Objects;

        /// <summary>Whether no stamp of the layer is still pending.</summary>
        public readonly bool IsCompleted => Objects is null || Objects.Count == 0;
    }

    /// <summary>The state of one painter of a layer: its brushes, ranges, flags and the current stroke.</summary>
    public struct Painter
    {
        public Color[] BaseColors;
        public Texture[] Brushes;
        public Vector2[] Offsets;
        public Vector2[] Pivots;
        public float MinimumScale;
        public float MaximumScale;
        public float MinimumAngle;
        public float MaximumAngle;
        public float FadeTime;
        public float InitScale;
        public float InitSpeed;
        public int StepOffset;
        public Vector4 CurveParams;
        public bool FlipY;
        public bool ForcePaintEnd;
        public bool ForceContinue;
        public Material? PaintMaterial;
        public Vector2 LastDrawPosition;
        public int FrameIndex;
        public float Distance;
        public int PaintBrushIndex;
        public uint random;

        public readonly int BrushCount => Brushes?.Length ?? 0;

        /// <summary>One draw over the scale range.</summary>
        public float Scale => Scalar.Lerp(MinimumScale, MaximumScale, NextRandom());

        /// <summary>One draw over the angle range, in degrees.</summary>
        public float Angle => Scalar.Lerp(MinimumAngle, MaximumAngle, NextRandom());

        public readonly float GetCurveOffset(float distance) =>
            CurveParams.w + CurveParams.x * MathF.Sin(CurveParams.y * (distance - CurveParams.z));

        public void StartPaint(Vector2 position)
        {
            FrameIndex = 0;
            Distance = 0;
            LastDrawPosition = position;
        }

        public readonly int GetRandomBrushIndex(float value) =>
            System.Math.Min((int)MathF.Floor(BrushCount * value), BrushCount - 1);

        /// <summary>A value in [0, 1) from the upper 23 bits of the state, which then advances by xorshift.</summary>
        public float NextRandom()
        {
            var state = random;
            random = XorShift(state);
            return (state >> 9) / 8388608f;
        }

        internal static uint XorShift(uint x)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            return x;
        }
    }

    /// <summary>One pending stamp: where it is born and lands, how it turns and grows, and how far its animation is.</summary>
    public struct DynamicObject
    {
        public Vector2 InitPosition;
        public Vector2 TargetPosition;
        public float Rotation;
        public float InitScale;
        public float TargetScale;
        public Texture Brush;
        public Vector2 Pivot;
        public bool FlipY;
        public Color BaseColor;
        public Material? Mat;
        public float Timer;
        public float FadeTime;

        /// <summary>How far the animation is, 0 to 1; 1 at once without a fade time.</summary>
        public readonly float Fade => FadeTime == 0 ? 1 : Timer / FadeTime;

        public readonly bool IsDynamic => FadeTime != 0 && Fade < 1;

        public readonly Vector2 Position => InitPosition + (TargetPosition - InitPosition) * MathF.Min(MathF.Sqrt(Fade), 1);

        public readonly float Scale => InitScale + (TargetScale - InitScale) * Scalar.Clamp01(Fade);
    }
}
