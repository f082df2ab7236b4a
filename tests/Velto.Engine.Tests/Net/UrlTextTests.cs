/*
 * Pins how UrlText percent-encodes text, with a space becoming %20 in a path segment but + in a
 * query, and how it joins encoded pairs.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.Net;

public class UrlTextTests
{
    /// <summary>
    /// Characters outside ASCII are encoded byte by byte as UTF-8, so "€" gives three groups. Null
    /// gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("abc-._~XYZ09", "abc-._~XYZ09", "abc-._~XYZ09")]
    [InlineData("a/b?c#d%e", "a%2Fb%3Fc%23d%25e", "a%2Fb%3Fc%23d%25e")]
    [InlineData("two words+&=", "two%20words%2B%26%3D", "two+words%2B%26%3D")]
    [InlineData("Zoë €", "Zo%C3%AB%20%E2%82%AC", "Zo%C3%AB+%E2%82%AC")]
    [InlineData("", "", "")]
    [InlineData(null, "", "")]
    public void Segment_and_query_encode_everything_but_unreserved_characters(string? text, string segment, string query)
    {
        Assert.Equal(segment, UrlText.Segment(text));
        Assert.Equal(query, UrlText.Query(text));
    }

    [Fact]
    public void Query_string_keeps_the_field_order()
    {
        Assert.Equal("username=ann+b&event=Login+Pressed", UrlText.QueryString(new[] { KeyValuePair.Create("username", "ann b"), KeyValuePair.Create("event", "Login Pressed") }));
    }
}
