using System.Runtime.InteropServices;
using Google.Protobuf;
using Onnx;

namespace Morvane.Agents;

/// <summary>
/// Writes a <see cref="Mlp"/> as an ONNX model that <see cref="MlpPolicy"/> loads: one float
/// input "obs" of shape [batch, inputs], one float output "actions" of shape [batch, outputs],
/// each layer a Gemm (weights [in, out], biases [out]) followed by Tanh or Relu where the layer
/// has one. With <see cref="ActionChoices"/> the last layer's outputs are scores, one per choice,
/// and the graph ends in ArgMax and a Gather of the chosen action, so the output is [batch, 1].
/// Opset 13, so any ONNX Runtime of the last years reads it.
/// </summary>
public static class OnnxMlpWriter
{
    public const string InputName = "obs";
    public const string OutputName = "actions";
    public const string BatchDimension = "batch";
    private const int Opset = 13;
    private const int IrVersion = 7;

    public const string ChoiceValuesName = "choices.values";

    public static byte[] ToBytes(Mlp mlp, string graphName = "policy", ActionChoices? choices = null) =>
        Build(mlp, graphName, choices).ToByteArray();

    public static void Save(Mlp mlp, string path, string graphName = "policy", ActionChoices? choices = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        // Written beside the target and moved over it, so a crash never leaves half a model.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, ToBytes(mlp, graphName, choices));
        File.Move(temporary, path, overwrite: true);
    }

    internal static ModelProto Build(Mlp mlp, string graphName, ActionChoices? choices = null)
    {
        if (choices != null && (choices.Count != mlp.OutputSize || mlp.Layers[^1].Activation != Activation.Identity))
            throw new ArgumentException($"A choice of {choices.Count} actions needs as many plain scores from the last layer " +
                $"(it gives {mlp.OutputSize}, {mlp.Layers[^1].Activation})", nameof(choices));
        var graph = new GraphProto { Name = graphName };
        graph.Input.Add(FloatMatrix(InputName, mlp.InputSize));
        graph.Output.Add(FloatMatrix(OutputName, choices == null ? mlp.OutputSize : 1));
        var current = InputName;
        for (var k = 0; k < mlp.Layers.Count; k++)
            current = AddLayer(graph, mlp.Layers[k], k, current, choices == null && k == mlp.Layers.Count - 1);
        if (choices != null)
            AddChoice(graph, choices, current);
        var model = new ModelProto
        {
            IrVersion = IrVersion,
            ProducerName = "Morvane",
            Graph = graph,
        };
        model.OpsetImport.Add(new OperatorSetIdProto { Domain = "", Version = Opset });
        return model;
    }

    private static string AddLayer(GraphProto graph, MlpLayer layer, int index, string input, bool last)
    {
        var weights = $"layer{index}.weight";
        var biases = $"layer{index}.bias";
        graph.Initializer.Add(FloatTensor(weights, layer.Weights, layer.InputSize, layer.OutputSize));
        graph.Initializer.Add(FloatTensor(biases, layer.Biases, layer.OutputSize));
        var hasActivation = layer.Activation != Activation.Identity;
        var sum = last && !hasActivation ? OutputName : $"layer{index}.sum";
        var gemm = new NodeProto { Name = $"layer{index}.gemm", OpType = "Gemm" };
        gemm.Input.Add(input);
        gemm.Input.Add(weights);
        gemm.Input.Add(biases);
        gemm.Output.Add(sum);
        graph.Node.Add(gemm);
        if (!hasActivation)
            return sum;
        var result = last ? OutputName : $"layer{index}.out";
        var activation = new NodeProto
        {
            Name = $"layer{index}.{layer.Activation.ToString().ToLowerInvariant()}",
            OpType = layer.Activation == Activation.Tanh ? "Tanh" : "Relu",
        };
        activation.Input.Add(sum);
        activation.Output.Add(result);
        graph.Node.Add(activation);
        return result;
    }

    private static void AddChoice(GraphProto graph, ActionChoices choices, string scores)
    {
        graph.Initializer.Add(FloatTensor(ChoiceValuesName, choices.Values.ToArray(), choices.Count));
        var argMax = new NodeProto { Name = "choice.argmax", OpType = "ArgMax" };
        argMax.Input.Add(scores);
        argMax.Output.Add("choice.index");
        argMax.Attribute.Add(new AttributeProto { Name = "axis", Type = AttributeProto.Types.AttributeType.Int, I = 1 });
        argMax.Attribute.Add(new AttributeProto { Name = "keepdims", Type = AttributeProto.Types.AttributeType.Int, I = 1 });
        graph.Node.Add(argMax);
        // Values [choices] gathered at indices [batch, 1] give [batch, 1].
        var gather = new NodeProto { Name = "choice.gather", OpType = "Gather" };
        gather.Input.Add(ChoiceValuesName);
        gather.Input.Add("choice.index");
        gather.Output.Add(OutputName);
        gather.Attribute.Add(new AttributeProto { Name = "axis", Type = AttributeProto.Types.AttributeType.Int, I = 0 });
        graph.Node.Add(gather);
    }

    private static ValueInfoProto FloatMatrix(string name, int columns)
    {
        var shape = new TensorShapeProto();
        shape.Dim.Add(new TensorShapeProto.Types.Dimension { DimParam = BatchDimension });
        shape.Dim.Add(new TensorShapeProto.Types.Dimension { DimValue = columns });
        return new ValueInfoProto
        {
            Name = name,
            Type = new TypeProto
            {
                TensorType = new TypeProto.Types.Tensor { ElemType = (int)TensorProto.Types.DataType.Float, Shape = shape },
            },
        };
    }

    private static TensorProto FloatTensor(string name, float[] values, params long[] dims)
    {
        var tensor = new TensorProto { Name = name, DataType = (int)TensorProto.Types.DataType.Float };
        tensor.Dims.Add(dims);
        // ONNX raw data is little-endian, as are the machines the game runs on.
        if (!BitConverter.IsLittleEndian)
            throw new PlatformNotSupportedException("Model export needs a little-endian machine");
        tensor.RawData = ByteString.CopyFrom(MemoryMarshal.AsBytes(values.AsSpan()));
        return tensor;
    }
}
