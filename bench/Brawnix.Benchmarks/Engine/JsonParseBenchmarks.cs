using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Brawnix.Engine.Json;

namespace Brawnix.Benchmarks.Engine;

/// <summary>
/// The JSON layer's parse, which also checks every name and string for invalid Unicode, against the
/// bare document parse, on an SDK answer of the usual size.
/// </summary>
[MemoryDiagnoser]
public class JsonParseBenchmarks
{
    private const string Message = """{"cmd":"/c/channelInfoResult","data":{"appName":"demo","cardType":0,"isPayEnabled":false,"payInfo":{},"isShareEnabled":true,"qxsdkVersion":"2.0","packageVersion":"1.2.3","copChannelId":"ch","copInfo":"{\"i_sdk_share_mode\":1,\"s_tip\":\"hi\"}","uuid":"U-1_ch","gameLanguage":"zh-cn","customerServiceInfo":[],"appIdOrPkgName":"","名字":"猛男"}}""";

    [Benchmark(Baseline = true)]
    public JsonNode? BareParse() => JsonNode.Parse(Message);

    [Benchmark]
    public JsonNode? CheckedParse() => JsonMapper.Parse(Message);
}
