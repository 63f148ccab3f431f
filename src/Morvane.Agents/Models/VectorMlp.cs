using System.Numerics;
using System.Numerics.Tensors;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Morvane.Agents;

/// <summary>
/// A perceptron's forward pass for deciding agents, one row at a time on the calling thread: the
/// inputs that are zero (most of a perception grid) are skipped, and the outputs are summed in
/// vector registers over the remaining inputs, eight vectors of columns at a time. Every column
/// adds its products in input order whatever the machine's vector width, so a layer's sums do
/// not depend on it. Nothing is allocated per row.
/// </summary>
public sealed partial class VectorMlp
{
    // Eight independent sums hide the latency of an add behind the loads of the next weights.
    private const int WideBlock = 8;
    private const int NarrowBlock = 2;

    // Rows a later layer sums together: each weight loaded once serves them all.
    public const int RowsTogether = 4;

    private readonly Layer[] layers;
    private readonly float[][] activations;
    // [layer][row] outputs of a group of rows.
    private readonly float[][][] groupActivations;
    private readonly int[] nonZeroIndex;
    private readonly float[] nonZeroValue;

    public VectorMlp(Mlp network)
    {
        layers = network.Layers.Select(l => new Layer(l)).ToArray();
        activations = layers.Select(l => new float[l.PaddedWidth]).ToArray();
        groupActivations = layers.Select(l => Enumerable.Range(0, RowsTogether).Select(_ => new float[l.PaddedWidth]).ToArray()).ToArray();
        var widest = network.Layers.Max(l => l.InputSize);
        nonZeroIndex = new int[widest];
        nonZeroValue = new float[widest];
        InputSize = network.InputSize;
        OutputSize = network.OutputSize;
    }

    public int InputSize { get; }

    public int OutputSize { get; }

    /// <summary>The last layer's outputs for one input row.</summary>
    public void Forward(ReadOnlySpan<float> input, Span<float> output)
    {
        if (input.Length != InputSize)
            throw new ArgumentException($"The perceptron takes {InputSize} inputs, got {input.Length}", nameof(input));
        if (output.Length != OutputSize)
            throw new ArgumentException($"The perceptron gives {OutputSize} outputs, got room for {output.Length}", nameof(output));
        var current = input;
        for (var k = 0; k < layers.Length; k++)
        {
            // The first layer reads a perception row, mostly zeros; the later ones read tanh outputs.
            Dense(layers[k], current, activations[k], sparse: k == 0);
            current = activations[k].AsSpan(0, layers[k].Width);
        }
        current.CopyTo(output);
    }

    /// <summary>
    /// <see cref="Forward"/> for <paramref name="rows"/> rows one after another in
    /// <paramref name="inputs"/> and <paramref name="outputs"/>: the same outputs bit for bit, the
    /// later layers summed for up to <see cref="RowsTogether"/> rows at once.
    /// </summary>
    public void ForwardRows(ReadOnlySpan<float> inputs, int rows, Span<float> outputs)
    {
        if (inputs.Length != rows * InputSize || outputs.Length != rows * OutputSize)
            throw new ArgumentException($"{rows} rows need {rows * InputSize} inputs and room for {rows * OutputSize} outputs");
        var row = 0;
        for (; row + RowsTogether <= rows && CanSumTogether(); row += RowsTogether)
        {
            for (var r = 0; r < RowsTogether; r++)
                Dense(layers[0], inputs.Slice((row + r) * InputSize, InputSize), groupActivations[0][r], sparse: true);
            for (var k = 1; k < layers.Length; k++)
                DenseTogether(layers[k], groupActivations[k - 1], layers[k - 1].Width, groupActivations[k]);
            for (var r = 0; r < RowsTogether; r++)
                groupActivations[^1][r].AsSpan(0, OutputSize).CopyTo(outputs.Slice((row + r) * OutputSize, OutputSize));
        }
        for (; row < rows; row++)
            Forward(inputs.Slice(row * InputSize, InputSize), outputs.Slice(row * OutputSize, OutputSize));
    }

    private bool CanSumTogether()
    {
        if (!Vector.IsHardwareAccelerated)
            return false;
        for (var k = 1; k < layers.Length; k++)
        {
            if (layers[k].PaddedWidth % (NarrowBlock * Vector<float>.Count) != 0)
                return false;
        }
        return true;
    }

    /// <summary>A later layer for a group of rows: every input taken, as <see cref="GatherAll"/> does for one row.</summary>
    private static void DenseTogether(Layer layer, float[][] inputs, int inputCount, float[][] outputs)
    {
        var column = 0;
        if (HasLanes16)
        {
            for (; column + NarrowBlock * Lanes16 <= layer.PaddedWidth; column += NarrowBlock * Lanes16)
                SumFour16(layer, column, inputs, inputCount, outputs);
        }
        var step = NarrowBlock * Vector<float>.Count;
        for (; column < layer.PaddedWidth; column += step)
            SumFour(layer, column, inputs, inputCount, outputs);
        for (var r = 0; r < RowsTogether; r++)
            Activate(layer, outputs[r]);
    }

    // Four rows by two vectors of columns: eight sums, each weight pair loaded once for the four.
    private static void SumFour(Layer layer, int column, float[][] inputs, int inputCount, float[][] outputs)
    {
        var lanes = Vector<float>.Count;
        ref var bias = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(layer.Biases), column);
        var b0 = Vector.LoadUnsafe(ref bias);
        var b1 = Vector.LoadUnsafe(ref bias, (nuint)lanes);
        Vector<float> a00 = b0, a01 = b1, a10 = b0, a11 = b1, a20 = b0, a21 = b1, a30 = b0, a31 = b1;
        var x0 = inputs[0].AsSpan(0, inputCount);
        var x1 = inputs[1].AsSpan(0, inputCount);
        var x2 = inputs[2].AsSpan(0, inputCount);
        var x3 = inputs[3].AsSpan(0, inputCount);
        ref var weights = ref MemoryMarshal.GetArrayDataReference(layer.Weights);
        var stride = layer.PaddedWidth;
        for (var i = 0; i < inputCount; i++)
        {
            ref var row = ref Unsafe.Add(ref weights, i * stride + column);
            var w0 = Vector.LoadUnsafe(ref row);
            var w1 = Vector.LoadUnsafe(ref row, (nuint)lanes);
            var v = new Vector<float>(x0[i]);
            a00 += v * w0;
            a01 += v * w1;
            v = new Vector<float>(x1[i]);
            a10 += v * w0;
            a11 += v * w1;
            v = new Vector<float>(x2[i]);
            a20 += v * w0;
            a21 += v * w1;
            v = new Vector<float>(x3[i]);
            a30 += v * w0;
            a31 += v * w1;
        }
        Store(a00, a01, outputs[0], column);
        Store(a10, a11, outputs[1], column);
        Store(a20, a21, outputs[2], column);
        Store(a30, a31, outputs[3], column);
    }

    private static void Store(Vector<float> low, Vector<float> high, float[] output, int column)
    {
        ref var target = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(output), column);
        low.StoreUnsafe(ref target);
        high.StoreUnsafe(ref target, (nuint)Vector<float>.Count);
    }

    private static void Activate(Layer layer, float[] output)
    {
        var outputs = output.AsSpan(0, layer.Width);
        switch (layer.Activation)
        {
            case Activation.Tanh:
                TensorPrimitives.Tanh(outputs, outputs);
                break;
            case Activation.Relu:
                TensorPrimitives.Max(outputs, 0f, outputs);
                break;
        }
    }

    private void Dense(Layer layer, ReadOnlySpan<float> input, float[] output, bool sparse)
    {
        var count = sparse ? GatherNonZero(input) : GatherAll(input);
        var indices = nonZeroIndex.AsSpan(0, count);
        var values = nonZeroValue.AsSpan(0, count);
        var column = 0;
        if (HasLanes16)
        {
            for (; column + WideBlock * Lanes16 <= layer.PaddedWidth; column += WideBlock * Lanes16)
                SumWide16(layer, column, indices, values, output);
            for (; column + Lanes16 <= layer.PaddedWidth; column += Lanes16)
                SumOne16(layer, column, indices, values, output);
        }
        if (Vector.IsHardwareAccelerated)
        {
            var lanes = Vector<float>.Count;
            for (; column + WideBlock * lanes <= layer.PaddedWidth; column += WideBlock * lanes)
                SumWide(layer, column, indices, values, output);
            for (; column + NarrowBlock * lanes <= layer.PaddedWidth; column += NarrowBlock * lanes)
                SumNarrow(layer, column, indices, values, output);
            for (; column + lanes <= layer.PaddedWidth; column += lanes)
                SumOne(layer, column, indices, values, output);
        }
        for (; column < layer.Width; column++)
        {
            var sum = layer.Biases[column];
            for (var n = 0; n < indices.Length; n++)
                sum += values[n] * layer.Weights[indices[n] * layer.PaddedWidth + column];
            output[column] = sum;
        }
        Activate(layer, output);
    }

    /// <summary>The inputs that are not zero, with their indices; returns how many.</summary>
    private int GatherNonZero(ReadOnlySpan<float> input)
    {
        var count = 0;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // Eight at a time: a chunk of zeros is skipped whole; the others are packed without a
            // branch per lane (every lane is written, only the non-zero ones advance the count).
            // The zeros of a perception grid lie in no pattern a branch predictor learns.
            for (; i + Vector256<float>.Count <= input.Length; i += Vector256<float>.Count)
            {
                var v = Vector256.Create(input.Slice(i, Vector256<float>.Count));
                var mask = ~Vector256.Equals(v, Vector256<float>.Zero).ExtractMostSignificantBits() & 0xFFu;
                if (mask == 0)
                    continue;
                for (var lane = 0; lane < Vector256<float>.Count; lane++)
                {
                    nonZeroIndex[count] = i + lane;
                    nonZeroValue[count] = input[i + lane];
                    count += (int)((mask >> lane) & 1);
                }
            }
        }
        for (; i < input.Length; i++)
        {
            if (input[i] == 0f)
                continue;
            nonZeroIndex[count] = i;
            nonZeroValue[count++] = input[i];
        }
        return count;
    }

    private int GatherAll(ReadOnlySpan<float> input)
    {
        for (var i = 0; i < input.Length; i++)
            nonZeroIndex[i] = i;
        input.CopyTo(nonZeroValue);
        return input.Length;
    }

    // Products and sums are rounded apart (no fused multiply-add): the same bits on every machine.
    private static void SumWide(Layer layer, int column, ReadOnlySpan<int> indices, ReadOnlySpan<float> values, float[] output)
    {
        var lanes = Vector<float>.Count;
        ref var bias = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(layer.Biases), column);
        var a0 = Vector.LoadUnsafe(ref bias);
        var a1 = Vector.LoadUnsafe(ref bias, (nuint)lanes);
        var a2 = Vector.LoadUnsafe(ref bias, (nuint)(2 * lanes));
        var a3 = Vector.LoadUnsafe(ref bias, (nuint)(3 * lanes));
        var a4 = Vector.LoadUnsafe(ref bias, (nuint)(4 * lanes));
        var a5 = Vector.LoadUnsafe(ref bias, (nuint)(5 * lanes));
        var a6 = Vector.LoadUnsafe(ref bias, (nuint)(6 * lanes));
        var a7 = Vector.LoadUnsafe(ref bias, (nuint)(7 * lanes));
        ref var weights = ref MemoryMarshal.GetArrayDataReference(layer.Weights);
        var stride = layer.PaddedWidth;
        for (var n = 0; n < indices.Length; n++)
        {
            var x = new Vector<float>(values[n]);
            ref var row = ref Unsafe.Add(ref weights, indices[n] * stride + column);
            a0 += x * Vector.LoadUnsafe(ref row);
            a1 += x * Vector.LoadUnsafe(ref row, (nuint)lanes);
            a2 += x * Vector.LoadUnsafe(ref row, (nuint)(2 * lanes));
            a3 += x * Vector.LoadUnsafe(ref row, (nuint)(3 * lanes));
            a4 += x * Vector.LoadUnsafe(ref row, (nuint)(4 * lanes));
            a5 += x * Vector.LoadUnsafe(ref row, (nuint)(5 * lanes));
            a6 += x * Vector.LoadUnsafe(ref row, (nuint)(6 * lanes));
            a7 += x * Vector.LoadUnsafe(ref row, (nuint)(7 * lanes));
        }
        ref var target = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(output), column);
        a0.StoreUnsafe(ref target);
        a1.StoreUnsafe(ref target, (nuint)lanes);
        a2.StoreUnsafe(ref target, (nuint)(2 * lanes));
        a3.StoreUnsafe(ref target, (nuint)(3 * lanes));
        a4.StoreUnsafe(ref target, (nuint)(4 * lanes));
        a5.StoreUnsafe(ref target, (nuint)(5 * lanes));
        a6.StoreUnsafe(ref target, (nuint)(6 * lanes));
        a7.StoreUnsafe(ref target, (nuint)(7 * lanes));
    }

    private static void SumNarrow(Layer layer, int column, ReadOnlySpan<int> indices, ReadOnlySpan<float> values, float[] output)
    {
        var lanes = Vector<float>.Count;
        ref var bias = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(layer.Biases), column);
        var a0 = Vector.LoadUnsafe(ref bias);
        var a1 = Vector.LoadUnsafe(ref bias, (nuint)lanes);
        ref var weights = ref MemoryMarshal.GetArrayDataReference(layer.Weights);
        var stride = layer.PaddedWidth;
        for (var n = 0; n < indices.Length; n++)
        {
            var x = new Vector<float>(values[n]);
            ref var row = ref Unsafe.Add(ref weights, indices[n] * stride + column);
            a0 += x * Vector.LoadUnsafe(ref row);
            a1 += x * Vector.LoadUnsafe(ref row, (nuint)lanes);
        }
        ref var target = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(output), column);
        a0.StoreUnsafe(ref target);
        a1.StoreUnsafe(ref target, (nuint)lanes);
    }

    private static void SumOne(Layer layer, int column, ReadOnlySpan<int> indices, ReadOnlySpan<float> values, float[] output)
    {
        var sum = Vector.LoadUnsafe(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(layer.Biases), column));
        ref var weights = ref MemoryMarshal.GetArrayDataReference(layer.Weights);
        for (var n = 0; n < indices.Length; n++)
            sum += new Vector<float>(values[n]) * Vector.LoadUnsafe(ref Unsafe.Add(ref weights, indices[n] * layer.PaddedWidth + column));
        sum.StoreUnsafe(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(output), column));
    }

    /// <summary>
    /// A dense layer with its rows padded with zero weights to a whole number of vectors, so the
    /// last columns take the vector path too (the padding's sums are never read).
    /// </summary>
    private sealed class Layer
    {
        public Layer(MlpLayer layer)
        {
            Width = layer.OutputSize;
            var lanes = Vector.IsHardwareAccelerated ? Vector<float>.Count : 1;
            PaddedWidth = (Width + lanes - 1) / lanes * lanes;
            Activation = layer.Activation;
            Weights = new float[layer.InputSize * PaddedWidth];
            for (var i = 0; i < layer.InputSize; i++)
                layer.Weights.AsSpan(i * Width, Width).CopyTo(Weights.AsSpan(i * PaddedWidth));
            Biases = new float[PaddedWidth];
            layer.Biases.CopyTo(Biases, 0);
        }

        public int Width { get; }

        public int PaddedWidth { get; }

        public Activation Activation { get; }

        public float[] Weights { get; }

        public float[] Biases { get; }
    }
}
