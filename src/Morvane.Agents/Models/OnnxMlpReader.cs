/*
 * Rebuilds an Mlp from the bytes of an ONNX model by walking its node list once, with the name of
 * the last produced tensor as the link that the next node must consume. Load and the path overload
 * of Read both end in the byte overload, which holds the walk and the checks on the finished
 * chain. Weights, biases and choice values come from the graph's initializers, looked up by name.
 * Each Gemm becomes a layer without an activation, and a Tanh or Relu right behind it replaces
 * that layer with an activated one.
 */
using System.Runtime.InteropServices;
using Onnx;

namespace Morvane.Agents;

/// <summary>
/// Reads back a perceptron that <see cref="OnnxMlpWriter"/> wrote: Gemm layers, each maybe
/// followed by Tanh or Relu, and for a choosing policy the ArgMax and Gather of its action. The
/// chain is followed from the input to the output node by node, so a graph of any other shape or
/// operator fails with <see cref="InvalidDataException"/> saying what it met instead of being run
/// as something it is not.
/// </summary>
public static class OnnxMlpReader
{
    /// <summary>
    /// Drops the choices, so for a choosing policy the caller gets a network whose outputs are
    /// scores, not an action.
    /// </summary>
    public static Mlp Load(string path) => Read(path).Network;

    /// <summary>The network and, for a policy that picks one of a set of actions, that set.</summary>
    public static (Mlp Network, ActionChoices? Choices) Read(string path) => Read(File.ReadAllBytes(path), path);

    /// <summary><see cref="Read(string)"/> of a model's bytes; <paramref name="name"/> is what messages call it.</summary>
    public static (Mlp Network, ActionChoices? Choices) Read(byte[] bytes, string name)
    {
        ModelProto model;
        try
        {
            model = ModelProto.Parser.ParseFrom(bytes);
        }
        catch (Google.Protobuf.InvalidProtocolBufferException e)
        {
            throw new InvalidDataException($"{name} is not an ONNX model: {e.Message}", e);
        }
        // The protobuf parser accepts a message without a graph, so its absence is tested apart
        // from a parse failure.
        var graph = model.Graph ?? throw new InvalidDataException($"{name} holds no graph");
        if (graph.Input.Count != 1 || graph.Output.Count != 1)
            throw new InvalidDataException($"{name} has {graph.Input.Count} inputs and {graph.Output.Count} outputs, not one of each");
        var tensors = graph.Initializer.ToDictionary(t => t.Name);
        var layers = new List<MlpLayer>();
        ActionChoices? choices = null;
        var current = graph.Input[0].Name;
        for (var n = 0; n < graph.Node.Count; n++)
        {
            var node = graph.Node[n];
            // Gather takes its data first and its indices second, so the chain enters it at input
            // 1; the other operators read here take the running tensor at input 0.
            if (node.Input.Count == 0 || node.Input[node.OpType == "Gather" ? 1 : 0] != current || node.Output.Count != 1)
                throw new InvalidDataException($"{name}: node '{node.Name}' ({node.OpType}) does not continue the chain from '{current}'");
            switch (node.OpType)
            {
                // Once a Gather has set the choices, a further Gemm fails this guard and falls to
                // the default case.
                case "Gemm" when layers.Count == 0 || choices == null:
                    layers.Add(DenseLayer(name, node, tensors));
                    break;
                // The activation must directly follow its Gemm, so in Gemm, Tanh, Relu the Relu is
                // refused. A layer's activation is read-only, hence a new MlpLayer over the same
                // weight and bias arrays.
                case "Tanh" or "Relu" when layers.Count > 0 && layers[^1].Activation == Activation.Identity && PreviousIs(graph, n, "Gemm"):
                    var plain = layers[^1];
                    layers[^1] = new MlpLayer(plain.Weights, plain.Biases, plain.InputSize, plain.OutputSize,
                        node.OpType == "Tanh" ? Activation.Tanh : Activation.Relu);
                    break;
                // Axis 1 runs over the scores of a [batch, scores] matrix. A missing axis reads as
                // 0, which would compare rows of the batch, and is refused. Nothing is recorded
                // here; the Gather that follows supplies the actions.
                case "ArgMax" when layers.Count > 0 && IntAttribute(node, "axis", 0) == 1:
                    break;
                case "Gather" when PreviousIs(graph, n, "ArgMax") && IntAttribute(node, "axis", 0) == 0 && tensors.TryGetValue(node.Input[0], out var values):
                    choices = new ActionChoices(Floats(values));
                    break;
                default:
                    throw new InvalidDataException($"{name}: node '{node.Name}' ({node.OpType}) is not a step of a perceptron");
            }
            current = node.Output[0];
        }
        if (layers.Count == 0)
            throw new InvalidDataException($"{name} holds no dense layer");
        if (current != graph.Output[0].Name)
            throw new InvalidDataException($"{name}: the chain ends in '{current}', not in the output '{graph.Output[0].Name}'");
        // Passing the node count as the index makes PreviousIs look at the last node of the graph.
        if (PreviousIs(graph, graph.Node.Count, "ArgMax"))
            throw new InvalidDataException($"{name} ends in an ArgMax without the Gather of its action");
        // ArgMax yields an index below the score count, so each score needs its own action: 5
        // actions on a layer with 3 outputs are refused.
        if (choices != null && choices.Count != layers[^1].OutputSize)
            throw new InvalidDataException($"{name} picks among {choices.Count} actions from {layers[^1].OutputSize} scores");
        // The Mlp constructor checks that neighbouring layers fit, for example that a layer giving
        // 64 values is not followed by one taking 32; its ArgumentException becomes the exception
        // callers expect for a bad model.
        try
        {
            return (new Mlp(layers), choices);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{name}: {e.Message}", e);
        }
    }

    private static MlpLayer DenseLayer(string name, NodeProto gemm, Dictionary<string, TensorProto> tensors)
    {
        if (gemm.Input.Count != 3 || !tensors.TryGetValue(gemm.Input[1], out var weights) || !tensors.TryGetValue(gemm.Input[2], out var biases))
            throw new InvalidDataException($"{name}: layer {gemm.Name} lacks stored weights and biases");
        if (weights.Dims.Count != 2)
            throw new InvalidDataException($"{name}: layer {gemm.Name} has weights of rank {weights.Dims.Count}");
        // Absent attributes take the ONNX defaults: no transposition and factors of 1. The stored
        // weights can then serve as [inputs, outputs] unchanged, the layout MlpLayer keeps.
        if (IntAttribute(gemm, "transA", 0) != 0 || IntAttribute(gemm, "transB", 0) != 0
            || FloatAttribute(gemm, "alpha", 1f) != 1f || FloatAttribute(gemm, "beta", 1f) != 1f)
            throw new InvalidDataException($"{name}: layer {gemm.Name} transposes or scales its product, which a plain dense layer does not");
        return new MlpLayer(Floats(weights), Floats(biases), (int)weights.Dims[0], (int)weights.Dims[1], Activation.Identity);
    }

    private static bool PreviousIs(GraphProto graph, int index, string opType) => index > 0 && graph.Node[index - 1].OpType == opType;

    private static long IntAttribute(NodeProto node, string attribute, long fallback) =>
        node.Attribute.FirstOrDefault(a => a.Name == attribute)?.I ?? fallback;

    private static float FloatAttribute(NodeProto node, string attribute, float fallback) =>
        node.Attribute.FirstOrDefault(a => a.Name == attribute)?.F ?? fallback;

    /// <summary>
    /// A tensor stores its values either as raw bytes or in the typed float list, so an empty raw
    /// field means the list is read. The cast takes the bytes in the machine's own order.
    /// </summary>
    private static float[] Floats(TensorProto tensor) =>
        tensor.RawData.Length > 0 ? MemoryMarshal.Cast<byte, float>(tensor.RawData.Span).ToArray() : tensor.FloatData.ToArray();
}
