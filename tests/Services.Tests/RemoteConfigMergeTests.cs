using Lumaris.Services.RemoteConfig;
using Services.Tests.Support;

namespace Services.Tests;

public class RemoteConfigMergeTests : ServicesFixture
{
    private const string Mismatch = "Type mismatch between remote";

    [Theory]
    // remote object over default object: remote members win, default members fill in, scalars print quoted
    [InlineData("{\"a\":1,\"b\":{\"c\":2}}", "{\"b\":{\"c\":3,\"d\":4},\"e\":5}", "{\"a\":\"1\",\"b\":{\"c\":\"2\",\"d\":\"4\"},\"e\":\"5\"}", false)]
    // arrays are taken whole from the remote side
    [InlineData("[1,2]", "[3,4,5]", "[\"1\",\"2\"]", false)]
    // an array member inside objects is not merged element by element
    [InlineData("{\"l\":[1]}", "{\"l\":[7,8],\"m\":true}", "{\"l\":[\"1\"],\"m\":\"true\"}", false)]
    // object over array: the default (printed like every packaged default), with the mismatch line
    [InlineData("{\"a\":1}", "[1,2,3]", "[\"1\",\"2\",\"3\"]", true)]
    // a bare number over an object: the default, with the mismatch line
    [InlineData("5", "{\"a\":1}", "{\"a\":1}", true)]
    // a member of another kind inside objects: that member from the default
    [InlineData("{\"a\":{\"x\":1}}", "{\"a\":3}", "{\"a\":\"3\"}", true)]
    // two plain texts: the remote text
    [InlineData("remote text", "default text", "remote text", false)]
    [InlineData("B", "\"empty\"", "B", false)]
    // malformed remote over a valid default: the default, silently
    [InlineData("{\"a\":", "{\"a\":1}", "{\"a\":1}", false)]
    // malformed default: the remote text when it parses
    [InlineData("{\"a\":2}", "{\"a\"", "{\"a\":2}", false)]
    // A remote text escaping half a character ("\ud83d") is malformed: the default serves.
    [InlineData("{\"a\":\"\\ud83d\"}", "{\"a\":\"1\"}", "{\"a\":\"1\"}", false)]
    [InlineData("{\"\\udc00\":2}", "{\"a\":1}", "{\"a\":1}", false)]
    // empty remote or empty default: the remote text
    [InlineData("", "{\"a\":1}", "", false)]
    [InlineData("{\"a\":2}", "", "{\"a\":2}", false)]
    public void Complement_follows_the_merge_rules(string remote, string fallback, string expected, bool mismatchLogged)
    {
        string merged = RemoteConfigFallbackStrategy.Complement(remote, fallback);

        Assert.Equal(expected, merged);
        Assert.Equal(mismatchLogged, Lines("error").Any(l => l.StartsWith(Mismatch, StringComparison.Ordinal)));
    }

    [Fact]
    public void Complement_keeps_member_order_remote_first_then_missing_defaults()
    {
        string merged = RemoteConfigFallbackStrategy.Complement("{\"z\":1,\"a\":{\"q\":2}}", "{\"a\":{\"p\":0,\"q\":9},\"b\":\"x\"}");

        Assert.Equal("{\"z\":\"1\",\"a\":{\"q\":\"2\",\"p\":\"0\"},\"b\":\"x\"}", merged);
    }

    [Fact]
    public void Complement_of_two_malformed_texts_is_null_and_reads_back_as_empty()
    {
        Assert.Null(RemoteConfigFallbackStrategy.Complement("{\"a\":", "[1,"));
        Assert.Equal("{\"a\":1}", RemoteConfigFallbackStrategy.Complement(null, "{\"a\":1}"));
    }

    [Fact]
    public void Mismatch_line_names_both_values_printed_as_json()
    {
        RemoteConfigFallbackStrategy.Complement("{\"a\":1}", "[1,2]");

        Assert.Contains("Type mismatch between remote ({\"a\":\"1\"}) and default ([\"1\",\"2\"]) values. Using default value.", Lines("error"));
    }

    [Theory]
    [InlineData("\"empty\"", "empty")]
    [InlineData("\"a \\\"quoted\\\" word\"", "a \"quoted\" word")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    [InlineData("plain", "plain")]
    [InlineData("\"", "\"")]
    public void Unquote_strips_only_a_json_string_literal(string value, string expected)
    {
        Assert.Equal(expected, JsonScalarText.Unquote(value));
    }
}
