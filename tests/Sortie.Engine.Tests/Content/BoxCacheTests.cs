using System.Numerics;
using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

/// <summary>A shared box must always hold exactly the value asked for.</summary>
public sealed class BoxCacheTests
{
    [Fact]
    public void EveryBoxHoldsTheValueAskedForToTheBit()
    {
        var floats = new BoxCache<float>();
        var vectors = new BoxCache<Vector3>();
        // Zero and minus zero are equal numbers with different bits; the rest crowd the slots.
        float[] asked = [0f, -0f, 1f, 0f, -0f, .. Enumerable.Range(0, 300).Select(i => i * 0.25f), 1f, -0f];

        foreach (float f in asked)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)floats.Box(f)));
            var v = new Vector3(f, -f, 2);
            var boxed = (Vector3)vectors.Box(v);
            Assert.Equal(BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(boxed.Y));
            Assert.Equal(v, boxed);
        }
        Assert.Same(floats.Box(1f), floats.Box(1f));
    }
}
