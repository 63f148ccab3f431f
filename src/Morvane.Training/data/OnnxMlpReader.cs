using System.Runtime.InteropServices;
using Onnx;

namespace Morvane.Training;

/// <summary>
/// Reads back a perceptron that <see cref="OnnxMlpWriter"/> wrote (Gemm layers, each maybe
/// followed by Tanh or Relu, and for a choosing policy the ArgMax and Gather of its action), so a
/// run can start from a model on disk.
/// </summary>
public static class OnnxMlpReader
{
    public static Mlp Load(string path) => Read(path).Network;

    /// <summary>The network and, for a policy that picks one of a set of actions, that set.</summary>
    public static (Mlp Network, ActionChoices? Choices) Read(string path)
    {
        var model = ModelProto.Parser.ParseFrom(File.ReadAllBytes(path));
        var graph = model.Graph;
        var tensors = graph.Initializer.ToDictionary(t => t.Name);
        var layers = new List<MlpLayer>();
        foreach (var gemm in graph.Node.Where(n => n.OpType == "Gemm"))
        {
            var weights = tensors[gemm.Input[1]];
            var biases = tensors[gemm.Input[2]];
            if (weights.Dims.Count != 2)
                throw new InvalidDataException($"{path}: layer {gemm.Name} has weights of rank {weights.Dims.Count}");
            var activation = graph.Node.FirstOrDefault(n => n.Input.Count == 1 && n.Input[0] == gemm.Output[0] && n.OpType != "ArgMax")?.OpType switch
            {
                "Tanh" => Activation.Tanh,
                "Relu" => Activation.Relu,
                null => Activation.Identity,
                var other => throw new InvalidDataException($"{path}: unsupported activation {other}"),
            };
            layers.Add(new MlpLayer(Floats(weights), Floats(biases), (int)weights.Dims[0], (int)weights.Dims[1], activation));
        }
        if (layers.Count == 0)
            throw new InvalidDataException($"{path} holds no dense layer");
        var gather = graph.Node.FirstOrDefault(n => n.OpType == "Gather");
        var choices = gather == null ? null : new ActionChoices(Floats(tensors[gather.Input[0]]));
        return (new Mlp(layers), choices);
    }

    private static float[] Floats(TensorProto tensor) =>
        tensor.RawData.Length > 0 ? MemoryMarshal.Cast<byte, float>(tensor.RawData.Span).ToArray() : tensor.FloatData.ToArray();
}
