using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A settings lookup by a dotted key, as scripts read deployment values, against walking the same JSON by hand. The
/// dotted key costs a split and a failed direct lookup first, so some overhead is expected.
/// </summary>
[Bar(4.0)]
public class SettingsLookupBenchmark
{
    private const string Text = """
        { "net": { "login": { "host": "login.corvane.test", "port": 7000 }, "retries": 3 }, "version": "0.1.0" }
        """;

    private Settings settings = Settings.Empty;
    private JsonObject json = new();

    [GlobalSetup]
    public void Setup()
    {
        settings = Settings.Parse(Text);
        json = JsonNode.Parse(Text)!.AsObject();
    }

    [Benchmark(Baseline = true)]
    public string JsonWalk() => json["net"]!["login"]!["host"]!.GetValue<string>();

    [Benchmark]
    public string DottedKey() => settings.GetString("net.login.host");
}
