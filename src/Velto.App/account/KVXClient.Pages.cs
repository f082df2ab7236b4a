using HtmlAgilityPack;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>
/// Reading the league website's pages and replies: the site has no programming interface, so the
/// profile, user id, avatar and messages are scraped from its HTML with guards against pages that
/// are not the site's.
/// </summary>
public partial class KVXClient
{
    /// <summary>Takes member-since, regional standing, progress and level from a profile summary page.</summary>
    public void ParseProfileSummary(string page)
    {
        page ??= "";
        if (Between(page, "Member Since", "</span>", keepStart: true) is { } since) memberSince = since;
        if (Between(page, "Regional Standing", " </span>", keepStart: true) is { } regional
            && After(regional, "standing\">") is { } standing)
            regionalStanding = standing.Trim();
        if (After(page, "sr-only") is { Length: >= 2 } bar && Between(bar[2..], "", "</span>", keepStart: true) is { } shown
            && Between(shown, "", "%", keepStart: true) is { } percent)
            progress = percent;
        var at = page.IndexOf("span>Level", StringComparison.Ordinal);
        if (at >= 0 && Between(page[(at + 5)..], "Level", "</span>", keepStart: true) is { } lvl) level = lvl;
    }

    /// <summary>The site's messages from an HTML list: the text of each "&lt;li&gt;" item, in order.</summary>
    public static List<string> ExtractMessages(string? validationHtml)
    {
        var messages = new List<string>();
        if (string.IsNullOrEmpty(validationHtml)) return messages;
        var first = validationHtml.IndexOf("<li>", StringComparison.Ordinal);
        if (first < 0) return messages;
        var list = validationHtml[first..].Replace("\r", "").Replace("\n", "");
        foreach (var piece in list.Split("<li>"))
        {
            if (piece.Length == 0) continue;
            var end = piece.IndexOf("</", StringComparison.Ordinal);
            messages.Add(end >= 0 ? piece[..end] : piece);
        }
        return messages;
    }

    /// <summary>The profile from the profile form page; an absent element leaves its field empty.</summary>
    public static KVXUserData ReadUserData(HtmlDocument doc)
    {
        var data = new KVXUserData
        {
            userID = UserIdOf(doc.DocumentNode.SelectSingleNode("//script")?.InnerText),
            screenName = Cut(Value(doc, "//input[@id='txtScreenName']"), 10),
            firstName = Value(doc, "//input[@id='txtFirstName']"),
            middleName = Value(doc, "//input[@id='txtMiddleName']"),
            lastName = Value(doc, "//input[@id='txtLastName']"),
            phone = Value(doc, "//input[@id='txtPhone']"),
            email = Value(doc, "//input[@id='txtEmail']"),
            timezone = Value(doc, "//select[@id='ddlTimeZoneCode']//*[@selected='selected']"),
            genderCode = Value(doc, "//input[@type='radio'][@checked]"),
            mailAddress = Value(doc, "//input[@id='txtMailAddress']"),
            city = Value(doc, "//input[@id='txtMailAddressCity']"),
            state = Value(doc, "//select[@id='ddlMailAddressStateCode']//*[@selected='selected']"),
            zipcode = Value(doc, "//input[@id='txtMailAddressZipCode']"),
        };
        if (doc.DocumentNode.SelectSingleNode("//input[@id='dpBirthDay']") is { } born)
        {
            var birthday = new KVXBirthday();
            if (birthday.FillFromDateTimeString(HtmlEntity.DeEntitize(born.GetAttributeValue("value", "")))) data.birthday = birthday;
        }
        return data;
    }

    /// <summary>The user id in the first script: after the first ": '" up to the next "',".</summary>
    public static string UserIdOf(string? script)
    {
        if (string.IsNullOrEmpty(script)) return "";
        var start = script.IndexOf(": '", StringComparison.Ordinal);
        if (start < 0) return "";
        start += 3;
        var end = script.IndexOf("',", start, StringComparison.Ordinal);
        return end < 0 ? "" : script[start..end].Trim();
    }

    /// <summary>The site-relative path of the logged-in player's picture on the home page, or null.</summary>
    public static string? AvatarPathOf(string? home)
    {
        if (string.IsNullOrEmpty(home)) return null;
        var at = home.IndexOf("logged-user__container", StringComparison.Ordinal);
        if (at < 0) return null;
        var corner = home[at..];
        var end = corner.IndexOf("logged-user__welcome-container", StringComparison.Ordinal);
        if (end < 0) return null;
        corner = corner[..end];
        var img = corner.IndexOf("img src=", StringComparison.Ordinal);
        if (img < 0) return null;
        corner = corner[img..];
        var quote = corner.IndexOf("\" alt", StringComparison.Ordinal);
        if (quote < 0) return null;
        corner = corner[..quote];
        var slash = corner.IndexOf('/');
        if (slash < 0) return null;
        var path = HtmlEntity.DeEntitize(corner[slash..]);
        return path.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c == '"') ? null : path;
    }

    /// <summary>The name in "&lt;strong&gt;… (NAME)&lt;/strong&gt;" of the profile summary, or null.</summary>
    public static string? DisplayNameOf(string? page)
    {
        if (string.IsNullOrEmpty(page) || page.Length > MaxReplyLength) return null;
        var start = page.IndexOf("<strong>", StringComparison.Ordinal);
        if (start < 0) return null;
        var rest = page[start..];
        var end = rest.IndexOf(")</strong>", StringComparison.Ordinal);
        if (end < 0) return null;
        rest = rest[..(end + 1)];
        var open = rest.IndexOf('(');
        if (open < 0) return null;
        return HtmlEntity.DeEntitize(rest[(open + 1)..^1]);
    }

    /// <summary>A stock avatar's file name from the avatar cache's reply, or null when the reply is not one.</summary>
    public static string? StockAvatarName(string? reply)
    {
        var file = (reply ?? "").Trim();
        if (file.Length == 0 || file.Length > MaxAvatarNameLength) return null;
        if (file.Contains("..", StringComparison.Ordinal) || file.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c is '/' or '\\' or '"' or '<' or '>' or '?' or '#'))
            return null;
        return file;
    }

    /// <summary>Parses a page of the site, refusing empty, oversized and absurdly nested ones (logged).</summary>
    private bool TryLoadHtml(string? page, string what, out HtmlDocument doc)
    {
        doc = new HtmlDocument { OptionMaxNestedChildNodes = MaxHtmlNesting };
        if (string.IsNullOrWhiteSpace(page))
        {
            Debug.Log($"{name} :: Login :: the {what} is empty");
            return false;
        }
        if (page.Length > MaxReplyLength)
        {
            Debug.Log($"{name} :: Login :: the {what} is {page.Length} characters long, more than a league page can be");
            return false;
        }
        try
        {
            doc.LoadHtml(page);
            return true;
        }
        catch (Exception e)
        {
            // The reader gives up on pages it cannot build a tree of (nesting past the limit).
            Debug.Log($"{name} :: Login :: the {what} cannot be read: {e.Message}");
            return false;
        }
    }

    private bool ReadReply<T>(string? text, string what, out T reply)
    {
        reply = default!;
        if (text is { Length: > MaxReplyLength })
        {
            Debug.Log($"{name} :: the {what} reply is {text.Length} characters long, more than the site sends");
            return false;
        }
        if (JsonRecords.TryRead(text, out reply, out var error)) return true;
        Debug.Log($"{name} :: the {what} reply cannot be read ({error})");
        return false;
    }

    private static string Value(HtmlDocument doc, string xpath) =>
        doc.DocumentNode.SelectSingleNode(xpath) is { } node ? HtmlEntity.DeEntitize(node.GetAttributeValue("value", "")) : "";

    private static string Cut(string? text, int length) => string.IsNullOrEmpty(text) ? "" : text.Length <= length ? text : text[..length];

    private static string? After(string text, string marker)
    {
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? null : text[(at + marker.Length)..];
    }

    /// <summary>The text from <paramref name="start"/> (kept or skipped) up to the next <paramref name="end"/>, or null.</summary>
    private static string? Between(string text, string start, string end, bool keepStart)
    {
        var at = text.IndexOf(start, StringComparison.Ordinal);
        if (at < 0) return null;
        var from = keepStart ? at : at + start.Length;
        var stop = text.IndexOf(end, from + start.Length, StringComparison.Ordinal);
        return stop < 0 ? null : text[from..stop];
    }
}
