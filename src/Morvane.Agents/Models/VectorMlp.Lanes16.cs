/*
 * Computes a layer's weighted sums in 512-bit vectors for the forward passes of VectorMlp. Dense
 * calls SumWide16 and then SumOne16 for one row, over the inputs it has gathered as index and
 * value pairs; DenseTogether calls SumFour16 for four rows, over all inputs. Each method covers
 * one block of columns, from bias to stored sum, and leaves the activation to its caller. The
 * callers advance the column and hand what is left to the narrower loops.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Morvane.Agents;

/// <summary>
/// The column sums sixteen lanes wide, where the processor has 512-bit vectors: half the
/// instructions a block of columns takes at eight lanes, and each column still adds the same
/// products in the same input order, so the outputs are the same bits.
/// </summary>
public sealed partial class VectorMlp
{
    /// <summary>
    /// 512 bits hold sixteen 32-bit floats. The offsets given to LoadUnsafe and StoreUnsafe count
    /// floats, not bytes, so multiples of this constant step from vector to vector.
    /// </summary>
    private const int Lanes16 = 16;

    /// <summary>
    /// Dense and DenseTogether test this before they call any method here; without 512-bit support
    /// their narrower loops start at column 0.
    /// </summary>
    private static bool HasLanes16 => Vector512.IsHardwareAccelerated;

    /// <summary>
    /// Covers 8 × 16 = 128 columns. The references are not bounds-checked, so the caller must
    /// ensure column + 128 &lt;= PaddedWidth. With a padded width of 200, this runs once at column
    /// 0, SumOne16 takes columns 128 to 191, and the last 8 go to the narrower loops.
    /// </summary>
    private static void SumWide16(Layer layer, int column, ReadOnlySpan<int> indices, ReadOnlySpan<float> values, float[] output)
    {
        ref var bias = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(layer.Biases), column);
        // The sums start from the biases, as in the narrower loops; adding the biases last could
        // round differently. With no gathered inputs the biases are the result.
        var a0 = Vector512.LoadUnsafe(ref bias);
        var a1 = Vector512.LoadUnsafe(ref bias, Lanes16);
        var a2 = Vector512.LoadUnsafe(ref bias, 2 * Lanes16);
        var a3 = Vector512.LoadUnsafe(ref bias, 3 * Lanes16);
        var a4 = Vector512.LoadUnsafe(ref bias, 4 * Lanes16);
        var a5 = Vector512.LoadUnsafe(ref bias, 5 * Lanes16);
        var a6 = Vector512.LoadUnsafe(ref bias, 6 * Lanes16);
        var a7 = Vector512.LoadUnsafe(ref bias, 7 * Lanes16);
        ref var weights = ref MemoryMarshal.GetArrayDataReference(layer.Weights);
        var stride = layer.PaddedWidth;
        for (var n = 0; n < indices.Length; n++)
        {
            var x = Vector512.Create(values[n]);
            // Weight rows are PaddedWidth apart, not Width: input 3 at stride 256 and column 128
            // starts at 3 × 256 + 128 = 896.
            ref var row = ref Unsafe.Add(ref weights, indices[n] * stride + column);
            // Multiply and add stay separate operations, each rounded; a fused form here would
            // break bit equality with the narrower loops.
            a0 += x * Vector512.LoadUnsafe(ref row);
            a1 += x * Vector512.LoadUnsafe(ref row, Lanes16);
            a2 += x * Vector512.LoadUnsafe(ref row, 2 * Lanes16);
            a3 += x * Vector512.LoadUnsafe(ref row, 3 * Lanes16);
            a4 += x * Vector512.LoadUnsafe(ref row, 4 * Lanes16);
            a5 += x * Vector512.LoadUnsafe(ref row, 5 * Lanes16);
            a6 += x * Vector512.LoadUnsafe(ref row, 6 * Lanes16);
            a7 += x * Vector512.LoadUnsafe(ref row, 7 * Lanes16);
        }
        // Stores overwrite the block, so values left in the reused output array by an earlier row
        // do not matter.
        ref var target = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(output), column);
        a0.StoreUnsafe(ref target);
        a1.StoreUnsafe(ref target, Lanes16);
        a2.StoreUnsafe(ref target, 2 * Lanes16);
        a3.StoreUnsafe(ref target, 3 * Lanes16);
        a4.StoreUnsafe(ref target, 4 * Lanes16);
        a5.StoreUnsafe(ref target, 5 * Lanes16);
        a6.StoreUnsafe(ref target, 6 * Lanes16);
        a7.StoreUnsafe(ref target, 7 * Lanes16);
    }

    /// <summary>
    /// Takes one vector of columns where fewer than 128 remain, at most seven times per layer;
    /// needs column + 16 &lt;= PaddedWidth.
    /// </summary>
    private static void SumOne16(Layer layer, int column, ReadOnlySpan<int> indices, ReadOnlySpan<float> values, float[] output)
    {
        var sum = Vector512.LoadUnsafe(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(layer.Biases), column));
        ref var weights = ref MemoryMarshal.GetArrayDataReference(layer.Weights);
        for (var n = 0; n < indices.Length; n++)
            sum += Vector512.Create(values[n]) * Vector512.LoadUnsafe(ref Unsafe.Add(ref weights, indices[n] * layer.PaddedWidth + column));
        sum.StoreUnsafe(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(output), column));
    }

    // Four rows by two vectors of columns, as SumFour, sixteen lanes wide.
    private static void SumFour16(Layer layer, int column, float[][] inputs, int inputCount, float[][] outputs)
    {
        ref var bias = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(layer.Biases), column);
        var b0 = Vector512.LoadUnsafe(ref bias);
        var b1 = Vector512.LoadUnsafe(ref bias, Lanes16);
        // In each name the first digit is the row and the second the vector of columns; all four
        // rows start from the same biases.
        Vector512<float> a00 = b0, a01 = b1, a10 = b0, a11 = b1, a20 = b0, a21 = b1, a30 = b0, a31 = b1;
        // The input arrays are padded too, so the slice stops at the previous layer's real width:
        // 20 of 24 values, for example.
        var x0 = inputs[0].AsSpan(0, inputCount);
        var x1 = inputs[1].AsSpan(0, inputCount);
        var x2 = inputs[2].AsSpan(0, inputCount);
        var x3 = inputs[3].AsSpan(0, inputCount);
        ref var weights = ref MemoryMarshal.GetArrayDataReference(layer.Weights);
        var stride = layer.PaddedWidth;
        for (var i = 0; i < inputCount; i++)
        {
            // Both weight vectors stay in registers while the four rows use them. Zero inputs are
            // multiplied as well, since the rows need not have their zeros in the same places.
            ref var row = ref Unsafe.Add(ref weights, i * stride + column);
            var w0 = Vector512.LoadUnsafe(ref row);
            var w1 = Vector512.LoadUnsafe(ref row, Lanes16);
            var v = Vector512.Create(x0[i]);
            a00 += v * w0;
            a01 += v * w1;
            v = Vector512.Create(x1[i]);
            a10 += v * w0;
            a11 += v * w1;
            v = Vector512.Create(x2[i]);
            a20 += v * w0;
            a21 += v * w1;
            v = Vector512.Create(x3[i]);
            a30 += v * w0;
            a31 += v * w1;
        }
        Store16(a00, a01, outputs[0], column);
        Store16(a10, a11, outputs[1], column);
        Store16(a20, a21, outputs[2], column);
        Store16(a30, a31, outputs[3], column);
    }

    /// <summary>
    /// Writes 32 floats from the given column without a bounds check, relying on the limit
    /// DenseTogether puts on the column.
    /// </summary>
    private static void Store16(Vector512<float> low, Vector512<float> high, float[] output, int column)
    {
        ref var target = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(output), column);
        low.StoreUnsafe(ref target);
        high.StoreUnsafe(ref target, Lanes16);
    }
}
