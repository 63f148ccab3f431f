/*
 * Loading does all its checking in the constructor: it gets the bytes, compares the graph's
 * declared input and output with the caller's sizes, has the layers read into an Mlp, compares
 * that network's real sizes, and only then builds the VectorMlp that runs. DecideBatch relies on
 * those checks and repeats just the size comparison against its batch. Load failures that the code
 * recognises surface as ModelLoadException with the model's name or path. Models with
 * ActionChoices go through a score buffer kept between calls, so calls on one instance must not
 * overlap.
 */
using Onnx;

namespace Morvane.Agents;

/// <summary>
/// Runs a trained perceptron from its ONNX file (the format <see cref="OnnxMlpWriter"/> writes)
/// in plain vector code on the calling thread, row by row; with <see cref="ActionChoices"/> it
/// gives the best-scored action, the first of equal scores, as the graph's ArgMax and Gather do.
/// The model must take one float input [batch, observations] and give one float output
/// [batch, actions] under the expected names ("obs" and "actions" by default); anything else,
/// names, shapes or operators, fails at load with a message saying what was expected and what was
/// found. A call allocates nothing.
/// </summary>
public sealed class MlpPolicy : IPolicy
{
    public const string DefaultInputName = OnnxMlpWriter.InputName;
    public const string DefaultOutputName = OnnxMlpWriter.OutputName;

    private readonly VectorMlp network;
    private readonly ActionChoices? choices;
    private const int InitialRows = 64;

    /// <summary>
    /// Scratch for the ActionChoices path, laid out as rows of network.OutputSize scores; its
    /// contents mean nothing between calls.
    /// </summary>
    private float[] scores;

    public MlpPolicy(ModelAsset model, int observationSize, int actionSize,
        string inputName = DefaultInputName, string outputName = DefaultOutputName)
    {
        ArgumentNullException.ThrowIfNull(model);
        Model = model;
        ObservationSize = observationSize;
        ActionSize = actionSize;
        var bytes = ReadBytes(model);
        CheckSignature(model, bytes, inputName, outputName, observationSize, actionSize);
        Mlp mlp;
        // Only InvalidDataException is translated; any other exception from the reader reaches the
        // caller unchanged.
        try
        {
            (mlp, choices) = OnnxMlpReader.Read(bytes, model.Name);
        }
        catch (InvalidDataException e)
        {
            throw new ModelLoadException($"Model '{model.Name}' could not be loaded: {e.Message}", e);
        }
        // With choices the network's outputs are scores to pick from, and each row yields one
        // action: a network of 5 scores counts as 1 output and fits only an actionSize of 1.
        var outputs = choices == null ? mlp.OutputSize : 1;
        if (mlp.InputSize != observationSize || outputs != actionSize)
            throw new ModelLoadException($"Model '{model.Name}' does not fit its behaviour: its network takes {mlp.InputSize} observations " +
                $"and gives {outputs} actions, expected {observationSize} and {actionSize}");
        network = new VectorMlp(mlp);
        // Room for the largest batches a match makes (50 agents at most) from the start.
        scores = new float[InitialRows * mlp.OutputSize];
    }

    public ModelAsset Model { get; }

    public int ObservationSize { get; }

    public int ActionSize { get; }

    /// <summary>Batched calls run so far.</summary>
    public long BatchesRun { get; private set; }

    public void DecideBatch(in PolicyBatch batch)
    {
        // PolicyBatch ties its span lengths to its own sizes, so matching the two sizes here
        // settles the buffer lengths too. This runs before the empty test, so an empty batch of
        // the wrong sizes still throws.
        if (batch.ObservationSize != ObservationSize || batch.ActionSize != ActionSize)
            throw new ArgumentException(
                $"Model '{Model.Name}' takes {ObservationSize} observations and gives {ActionSize} actions; the batch has {batch.ObservationSize} and {batch.ActionSize}");
        if (batch.Count == 0)
            return;
        // Without choices the constructor has made the network's output width equal ActionSize, so
        // rows can be written straight into the batch.
        if (choices == null)
            network.ForwardRows(batch.Observations, batch.Count, batch.Actions);
        else
        {
            EnsureScoreRows(batch.Count);
            // The buffer may be longer than this batch needs, so it is cut to size: 3 rows of 5
            // scores take 15 floats, and row 2 is floats 10 to 14.
            var rowScores = scores.AsSpan(0, batch.Count * network.OutputSize);
            network.ForwardRows(batch.Observations, batch.Count, rowScores);
            for (var row = 0; row < batch.Count; row++)
                batch.ActionsOf(row)[0] = choices.Pick(rowScores.Slice(row * network.OutputSize, network.OutputSize));
        }
        BatchesRun++;
    }

    // A larger batch than any before grows the room once.
    private void EnsureScoreRows(int rows)
    {
        // Grows to at least double the rows: at 5 scores a row, 64 rows are 320 floats, so a batch
        // of 65 gets 128 rows (640 floats) and one of 200 gets exactly 200. Old scores are not
        // carried over, as the coming forward pass produces new ones.
        if (scores.Length < rows * network.OutputSize)
            scores = new float[Math.Max(rows, scores.Length / network.OutputSize * 2) * network.OutputSize];
    }

    private static byte[] ReadBytes(ModelAsset model)
    {
        // A null Path means the asset came from FromBytes, which refuses null bytes. The asset's
        // own array is returned, not a copy.
        if (model.Path == null)
            return model.Bytes!;
        if (!File.Exists(model.Path))
            throw new ModelLoadException($"Model file '{model.Path}' was not found", new FileNotFoundException(null, model.Path));
        // The file can still vanish or be locked after the existence test; those errors are
        // IOExceptions and are translated here.
        try
        {
            return File.ReadAllBytes(model.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ModelLoadException($"Model '{model.Name}' could not be loaded: {e.Message}", e);
        }
    }

    private static void CheckSignature(ModelAsset model, byte[] bytes, string inputName, string outputName, int observations, int actions)
    {
        GraphProto? graph;
        try
        {
            // Zero bytes parse as a valid empty message, so an empty file fails at the null graph
            // test below, not in the catch.
            graph = ModelProto.Parser.ParseFrom(bytes).Graph;
        }
        catch (Google.Protobuf.InvalidProtocolBufferException e)
        {
            throw new ModelLoadException($"Model '{model.Name}' could not be loaded: it is not an ONNX model ({e.Message})", e);
        }
        if (graph == null)
            throw new ModelLoadException($"Model '{model.Name}' could not be loaded: it holds no graph");
        CheckValue(model, "input", graph.Input, inputName, observations, "observations");
        CheckValue(model, "output", graph.Output, outputName, actions, "actions");
        // Further outputs are tolerated, but further inputs are not, which also refuses a file
        // that lists its weights among the graph inputs.
        foreach (var input in graph.Input)
        {
            if (input.Name != inputName)
                throw Mismatch(model, $"it has a further input '{input.Name}' the policy cannot feed (expected only '{inputName}')");
        }
    }

    private static void CheckValue(ModelAsset model, string kind, IReadOnlyList<ValueInfoProto> values, string name, int width, string what)
    {
        var expected = $"{kind} '{name}' float[batch, {width}] ({width} {what})";
        var value = values.FirstOrDefault(v => v.Name == name);
        if (value == null)
            throw Mismatch(model, $"expected {expected}, found {kind}s {Describe(values)}");
        var tensor = value.Type?.TensorType;
        var dims = tensor?.Shape?.Dim;
        // The batch dimension must be left open: for width 8, [batch, 8] fits and [1, 8] does not.
        // A symbolic second dimension reads as 0 and so fails any positive width. A value that is
        // no tensor, or has no shape, ends as a mismatch through the null tests.
        var fits = tensor != null && tensor.ElemType == (int)TensorProto.Types.DataType.Float && dims != null && dims.Count == 2
            && dims[0].ValueCase != TensorShapeProto.Types.Dimension.ValueOneofCase.DimValue && dims[1].DimValue == width;
        if (!fits)
            throw Mismatch(model, $"expected {expected}, found {kind} {Describe(value)}");
    }

    private static ModelLoadException Mismatch(ModelAsset model, string detail) =>
        new($"Model '{model.Name}' does not fit its behaviour: {detail}");

    private static string Describe(IReadOnlyList<ValueInfoProto> values) =>
        values.Count == 0 ? "(none)" : string.Join(", ", values.Select(Describe));

    private static string Describe(ValueInfoProto value)
    {
        var tensor = value.Type?.TensorType;
        if (tensor == null)
            return $"'{value.Name}' (not a tensor)";
        var type = ((TensorProto.Types.DataType)tensor.ElemType).ToString().ToLowerInvariant();
        // Fixed dimensions print as numbers, named ones by name and unnamed ones as "?", giving
        // for example 'obs' float[batch, 8]; a tensor without a shape prints empty brackets.
        var dims = tensor.Shape?.Dim.Select(d => d.ValueCase == TensorShapeProto.Types.Dimension.ValueOneofCase.DimValue
            ? d.DimValue.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.IsNullOrEmpty(d.DimParam) ? "?" : d.DimParam) ?? Array.Empty<string>();
        return $"'{value.Name}' {type}[{string.Join(", ", dims)}]";
    }
}
