using Microsoft.ML.OnnxRuntime;
using Microsoft.ML.OnnxRuntime.Tensors;

namespace Morvane.Training;

/// <summary>
/// Runs a trained ONNX model on ONNX Runtime with one thread: the trainer's arena sessions, and
/// the reference the game's own <see cref="MlpPolicy"/> is checked against. The model must take one float
/// input [batch, observations] and give a float output [batch, actions] under the expected
/// names ("obs" and "actions" by default); anything else fails at load with a message saying
/// what was expected and what was found. Input and output buffers are pinned once and bound
/// once per batch size, so a warmed-up call allocates nothing.
/// </summary>
public sealed class OnnxPolicy : IPolicy, IDisposable
{
    public const string DefaultInputName = OnnxMlpWriter.InputName;
    public const string DefaultOutputName = OnnxMlpWriter.OutputName;

    private readonly InferenceSession session;
    private readonly RunOptions runOptions = new();
    private readonly string inputName;
    private readonly string outputName;
    private float[] inputs = Array.Empty<float>();
    private float[] outputs = Array.Empty<float>();
    private int capacity;
    // Index = batch size; each binds the first rows of the pinned buffers.
    private BatchBinding?[] bindings = Array.Empty<BatchBinding?>();
    private bool disposed;

    public OnnxPolicy(ModelAsset model, int observationSize, int actionSize,
        string inputName = DefaultInputName, string outputName = DefaultOutputName)
    {
        ArgumentNullException.ThrowIfNull(model);
        Model = model;
        ObservationSize = observationSize;
        ActionSize = actionSize;
        this.inputName = inputName;
        this.outputName = outputName;
        session = Open(model);
        try
        {
            CheckSignature();
        }
        catch
        {
            session.Dispose();
            runOptions.Dispose();
            throw;
        }
    }

    public ModelAsset Model { get; }

    public int ObservationSize { get; }

    public int ActionSize { get; }

    /// <summary>Batched calls run so far.</summary>
    public long BatchesRun { get; private set; }

    public void DecideBatch(in PolicyBatch batch)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batch.ObservationSize != ObservationSize || batch.ActionSize != ActionSize)
            throw new ArgumentException(
                $"Model '{Model.Name}' takes {ObservationSize} observations and gives {ActionSize} actions; the batch has {batch.ObservationSize} and {batch.ActionSize}");
        var count = batch.Count;
        if (count == 0)
            return;
        var binding = BindingFor(count);
        batch.Observations.CopyTo(inputs);
        session.RunWithBinding(runOptions, binding.Io);
        outputs.AsSpan(0, count * ActionSize).CopyTo(batch.Actions);
        BatchesRun++;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        ReleaseBindings();
        session.Dispose();
        runOptions.Dispose();
    }

    private static InferenceSession Open(ModelAsset model)
    {
        if (model.Path != null && !File.Exists(model.Path))
            throw new ModelLoadException($"Model file '{model.Path}' was not found", new FileNotFoundException(null, model.Path));
        using var options = new SessionOptions
        {
            // The game steps agents on the main thread; a pool of its own would fight the job workers.
            IntraOpNumThreads = 1,
            InterOpNumThreads = 1,
            ExecutionMode = ExecutionMode.ORT_SEQUENTIAL,
            GraphOptimizationLevel = GraphOptimizationLevel.ORT_ENABLE_ALL,
        };
        try
        {
            return model.Path != null ? new InferenceSession(model.Path, options) : new InferenceSession(model.Bytes!, options);
        }
        catch (OnnxRuntimeException e)
        {
            throw new ModelLoadException($"Model '{model.Name}' could not be loaded: {e.Message}", e);
        }
    }

    private void CheckSignature()
    {
        CheckValue("input", session.InputMetadata, inputName, ObservationSize, "observations");
        CheckValue("output", session.OutputMetadata, outputName, ActionSize, "actions");
        foreach (var name in session.InputMetadata.Keys)
        {
            if (name != inputName)
                throw Mismatch($"it has a further input '{name}' the policy cannot feed (expected only '{inputName}')");
        }
    }

    private void CheckValue(string kind, IReadOnlyDictionary<string, NodeMetadata> values, string name, int width, string what)
    {
        var expected = $"{kind} '{name}' float[batch, {width}] ({width} {what})";
        if (!values.TryGetValue(name, out var meta))
            throw Mismatch($"expected {expected}, found {kind}s {Describe(values)}");
        var dims = meta.Dimensions;
        var fits = meta.IsTensor && meta.ElementDataType == TensorElementType.Float
            && dims.Length == 2 && dims[0] < 0 && dims[1] == width;
        if (!fits)
            throw Mismatch($"expected {expected}, found {kind} {Describe(name, meta)}");
    }

    private ModelLoadException Mismatch(string detail) =>
        new($"Model '{Model.Name}' does not fit its behaviour: {detail}");

    private static string Describe(IReadOnlyDictionary<string, NodeMetadata> values) =>
        values.Count == 0 ? "(none)" : string.Join(", ", values.Select(v => Describe(v.Key, v.Value)));

    private static string Describe(string name, NodeMetadata meta)
    {
        if (!meta.IsTensor)
            return $"'{name}' ({meta.OnnxValueType})";
        var dims = meta.Dimensions.Select((d, i) => d >= 0 ? d.ToString() : Symbolic(meta, i));
        return $"'{name}' {meta.ElementDataType.ToString().ToLowerInvariant()}[{string.Join(", ", dims)}]";
    }

    private static string Symbolic(NodeMetadata meta, int index)
    {
        var symbols = meta.SymbolicDimensions;
        return index < symbols.Length && !string.IsNullOrEmpty(symbols[index]) ? symbols[index] : "?";
    }

    private BatchBinding BindingFor(int count)
    {
        if (count > capacity)
            Grow(count);
        return bindings[count]!;
    }

    private void Grow(int count)
    {
        ReleaseBindings();
        capacity = Math.Max(count, capacity * 2);
        inputs = new float[capacity * ObservationSize];
        outputs = new float[capacity * ActionSize];
        bindings = new BatchBinding?[capacity + 1];
        // Every size the buffers hold is bound now: batch sizes wander with the number of
        // active agents, and a binding made on a new size mid-match would be garbage then.
        for (var size = 1; size <= capacity; size++)
            bindings[size] = new BatchBinding(session, inputName, outputName,
                new Memory<float>(inputs, 0, size * ObservationSize), new Memory<float>(outputs, 0, size * ActionSize),
                size, ObservationSize, ActionSize);
    }

    private void ReleaseBindings()
    {
        foreach (var binding in bindings)
            binding?.Dispose();
        Array.Clear(bindings);
    }

    /// <summary>Tensors over the first rows of the pinned buffers, bound to the session once.</summary>
    private sealed class BatchBinding : IDisposable
    {
        private readonly OrtValue input;
        private readonly OrtValue output;

        public BatchBinding(InferenceSession session, string inputName, string outputName,
            Memory<float> inputs, Memory<float> outputs, int count, int observationSize, int actionSize)
        {
            input = OrtValue.CreateTensorValueFromMemory(OrtMemoryInfo.DefaultInstance, inputs, new long[] { count, observationSize });
            output = OrtValue.CreateTensorValueFromMemory(OrtMemoryInfo.DefaultInstance, outputs, new long[] { count, actionSize });
            Io = session.CreateIoBinding();
            Io.BindInput(inputName, input);
            Io.BindOutput(outputName, output);
        }

        public OrtIoBinding Io { get; }

        public void Dispose()
        {
            Io.Dispose();
            input.Dispose();
            output.Dispose();
        }
    }
}
