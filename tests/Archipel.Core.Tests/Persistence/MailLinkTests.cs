/*
 * Checks that MailLink.Build turns an address, a subject and a body into an escaped mailto link,
 * returns null for anything but one plain address, and shortens a long body so that the link stays
 * within MAX_LENGTH.
 */
using Archipel.Persistence;

namespace Archipel.Tests.Persistence;

public sealed class MailLinkTests
{
    /// <summary>
    /// The @ of the address stays while its plus sign becomes %2B. A null subject still leaves an
    /// empty "subject=", whereas an empty or null body drops its part altogether.
    /// </summary>
    [Theory]
    [InlineData("help@example.org", "Hi there", "a&b", "mailto:help@example.org?subject=Hi%20there&body=a%26b")]
    [InlineData("help@example.org", "Unexpected Error", "x=1\n#2?cc=evil@example.org", "mailto:help@example.org?subject=Unexpected%20Error&body=x%3D1%0A%232%3Fcc%3Devil%40example.org")]
    [InlineData("first.last+games@example.org", "Grüße", "", "mailto:first.last%2Bgames@example.org?subject=Gr%C3%BC%C3%9Fe")]
    [InlineData("help@example.org", null, null, "mailto:help@example.org?subject=")]
    public void EveryPartOfTheLinkIsEscaped(string address, string? subject, string? body, string expected)
    {
        Assert.Equal(expected, MailLink.Build(address, subject, body));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("nobody")]
    [InlineData("@example.org")]
    [InlineData("help@")]
    [InlineData("a@b@example.org")]
    [InlineData("help@example.org?bcc=evil@example.org")]
    [InlineData("help@example.org&body=x")]
    [InlineData("help @example.org")]
    [InlineData("help@example.org\r\nBcc: evil@example.org")]
    [InlineData("evil@example.org,help@example.org")]
    [InlineData("#Game/SupportMail")]
    public void AnythingButOnePlainAddressGivesNoLink(string? address)
    {
        Assert.Null(MailLink.Build(address, "subject", "body"));
    }

    /// <summary>
    /// The units take 1, 2, 3 and 4 bytes in UTF-8, so a cut could fall inside an escape sequence
    /// or between two bytes of one character.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("ä")]
    [InlineData("€")]
    [InlineData("🌊")]
    public void ALongBodyIsShortenedToWholeCharacters(string unit)
    {
        var body = string.Concat(Enumerable.Repeat(unit, 3000));

        var link = MailLink.Build("help@example.org", "Unexpected Error", body)!;

        Assert.True(link.Length <= MailLink.MAX_LENGTH, link.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var sent = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.NotEmpty(sent);
        Assert.StartsWith(sent, body, StringComparison.Ordinal);
        Assert.DoesNotContain('\uFFFD', sent);
        // The longest character here escapes to 12 signs, four bytes of three signs each, so a
        // larger gap would mean that one more would have fitted.
        Assert.True(link.Length > MailLink.MAX_LENGTH - 12, "cut more than one character short: " + link.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
