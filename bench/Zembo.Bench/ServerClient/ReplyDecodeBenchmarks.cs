using System.Text;
using BenchmarkDotNet.Attributes;
using NFT.API;
using Zembo.Engine.Json;

namespace Zembo.Bench.ServerClient;

/// <summary>
/// Decoding a Zembo list reply of 50 records: the engine mapper alone, the client's decode on a reply
/// without nulls (no extra pass), and on one whose server writes nulls (dropped before mapping).
/// </summary>
[MemoryDiagnoser]
public class ReplyDecodeBenchmarks
{
    private string _plain = "";
    private string _withNulls = "";

    [GlobalSetup]
    public void Setup()
    {
        _plain = Reply(nulls: false);
        _withNulls = Reply(nulls: true);
    }

    private static string Reply(bool nulls)
    {
        var text = new StringBuilder("""{"code":"0","data":[""");
        for (var i = 0; i < 50; i++)
        {
            if (i > 0) text.Append(',');
            text.Append($$"""{"id":{{i + 1}},"name":"Zembo {{i}}","level":3,"quality":{{i % 7}},"category":1,"type":0,"image":"z_{{i}}.png","description":"A Zembo","balance":0,"nftId":{{i}},""");
            text.Append(nulls ? "\"tokenAddress\":null," : "");
            text.Append($$"""
                "mintTime":1766400000000,"personalized":"{\"avatar\":\"z_{{i}}.png\",\"tokenId\":{{i}}}","properties":"{\"efficiency\":[3,9],\"health\":30,\"stamina\":100,\"healthStart\":1766400000000}","createTime":1766400000000,"avatar":""}
                """);
        }
        text.Append("""],"msg":"success","success":true}""");
        return text.ToString();
    }

    [Benchmark(Baseline = true)]
    public NFTSMyZembosResult? MapperOnly() => JsonMapper.FromJson<NFTSMyZembosResult>(_plain);

    [Benchmark]
    public NFTSMyZembosResult? ClientDecode_NoNulls() => ServerCall.Decode<NFTSMyZembosResult>(_plain);

    [Benchmark]
    public NFTSMyZembosResult? ClientDecode_WithNulls() => ServerCall.Decode<NFTSMyZembosResult>(_withNulls);
}
