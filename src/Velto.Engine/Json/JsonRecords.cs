using System.Globalization;
using Newtonsoft.Json;

namespace Velto.Engine;

/// <summary>
/// Reads and writes plain records: the public fields of a class are its JSON keys.
/// <para>
/// <see cref="TryRead{T}"/> is the plain-record reader every reply goes through: missing keys keep
/// the defaults the class initialises, unknown keys are ignored, nested records and lists or
/// arrays of records are filled, and two-dimensional arrays are left unfilled (null).
/// <see cref="TryReadFull{T}"/> is the general serializer, which also fills two-dimensional arrays
/// from a JSON array of equally long arrays.
/// </para>
/// <para>
/// Neither reader throws. What they make of doubtful input:
/// <list type="bullet">
/// <item>empty or blank text, HTML, truncated JSON, text after the object: false;</item>
/// <item>a JSON null for any field: the field keeps its default (servers send null for "none");</item>
/// <item>a number or boolean where text is expected: read as its JSON text ("5");</item>
/// <item>numeric text where a number is expected ("12"): read as the number; other text: false;</item>
/// <item>a fraction for an integer field, or a number too big for the field: false, never a
///   wrapped or cut value that would look like real data;</item>
/// <item>an object where an array is expected or the other way round: false;</item>
/// <item>date-like text is kept exactly as sent (never re-formatted through a date type).</item>
/// </list>
/// A false result leaves <c>record</c> at the type's default and puts the reason in <c>error</c>.
/// </para>
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializer Plain = Create(new RecordContractResolver(fillTwoDimensional: false));
    private static readonly JsonSerializer Full = Create(new RecordContractResolver(fillTwoDimensional: true));

    private static readonly JsonSerializer Writer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new RecordContractResolver(fillTwoDimensional: true),
        Formatting = Formatting.None,
        TypeNameHandling = TypeNameHandling.None,
        NullValueHandling = NullValueHandling.Include,
        Culture = CultureInfo.InvariantCulture,
        ReferenceLoopHandling = ReferenceLoopHandling.Error,
    });

    private static JsonSerializer Create(RecordContractResolver resolver)
    {
        var s = JsonSerializer.Create(new JsonSerializerSettings
        {
            ContractResolver = resolver,
            // Type names in the text must never choose what gets created.
            TypeNameHandling = TypeNameHandling.None,
            MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
            DateParseHandling = DateParseHandling.None,
            NullValueHandling = NullValueHandling.Ignore,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            FloatParseHandling = FloatParseHandling.Double,
            Culture = CultureInfo.InvariantCulture,
            MaxDepth = 64,
        });
        s.CheckAdditionalContent = true;
        return s;
    }

    /// <summary>The plain-record reader (two-dimensional arrays stay null).</summary>
    public static bool TryRead<T>(string? text, out T record, out string error) => Read(Plain, text, out record, out error);

    /// <summary>The general serializer: like <see cref="TryRead{T}"/>, and fills two-dimensional arrays too.</summary>
    public static bool TryReadFull<T>(string? text, out T record, out string error) => Read(Full, text, out record, out error);

    /// <summary>Compact JSON of the record's fields in declaration order (base class first).</summary>
    public static string Write(object? record)
    {
        var sw = new StringWriter(CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(sw)) Writer.Serialize(w, record);
        return sw.ToString();
    }

    /// <summary>Text escaped as the content of a JSON string (without the quotes).</summary>
    public static string Escape(string? text)
    {
        var quoted = JsonConvert.ToString(text ?? "");
        return quoted.Substring(1, quoted.Length - 2);
    }

    private static bool Read<T>(JsonSerializer serializer, string? text, out T record, out string error)
    {
        record = default!;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return false;
        }
        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            var value = serializer.Deserialize<T>(reader);
            if (value is null)
            {
                error = "the text holds null, not a record";
                return false;
            }
            record = value;
            error = "";
            return true;
        }
        catch (Exception e)
        {
            // Anything the text makes the serializer throw (bad syntax, a value the field cannot
            // hold, a record constructor that fails) is a reply the caller cannot use.
            error = e.Message;
            return false;
        }
    }
}
