/*
 * Holds the session record in private fields behind properties, and turns it into and back out of
 * JSON text. A setter stores its value first and then raises a static event, so a handler that
 * serialises the record sees the new value. Password, tournament token and realtime key sit in
 * their fields as cipher text: their setters encipher, and their getters decipher on every read.
 * ToJson and TryParse go to the fields directly, so cipher text passes to and from the file
 * unchanged and parsing raises no event. The pass phrase in crypto must therefore be the same when
 * a value is read as when it was set.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velto.Engine;

namespace Velto.App.Core;

/// <summary>
/// The player's session: login, enciphered password and tokens, device identifier, tournament
/// server address and a few switches. Every assignment raises <see cref="OnAfterChange"/>, which
/// the session manager answers by writing the file, so the file always holds the current record.
/// </summary>
public class SessionData
{
    /// <summary>
    /// Static, so an assignment on any instance raises the same event, and the handler is not told
    /// which record or property changed.
    /// </summary>
    private static readonly HostEvent<Action> AfterChange = new();

    /// <summary>Raised after every property assignment (also when the value did not change).</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event Action? OnAfterChange
    {
        add => AfterChange.Add(value);
        remove => AfterChange.Remove(value);
    }

    private bool _autoPlay;
    private bool _autoRegister;
    private string _deviceID = "";
    private string _login = "";
    /// <summary>
    /// Cipher text or "", never the plain password; go through the property for the plain value.
    /// The tournament token and realtime key fields follow the same rule.
    /// </summary>
    private string _password = "";
    private string _avatar = "";
    private string _kvxUsername = "";
    private string _avatarPath = "";
    private string _userID = "";
    private int _currentPoints;
    private string _sessionName = "";
    private string _sessionUserName = "";
    private string _tournamentID = "";
    private string _tournamentSessionToken = "";
    private string _email = "";
    private string _location = "";
    private int _gameMultiplier;
    private string _realtimeSessionKey = "";
    private string _tournamentServer = "";
    private string _tournamentPort = "";
    private string _tournamentProtocol = "";
    private bool _bypassRealtime;
    private bool _hideVeltoTV;

    public bool autoPlay
    {
        get => _autoPlay;
        set { _autoPlay = value; Changed(); }
    }

    public bool autoRegister
    {
        get => _autoRegister;
        set { _autoRegister = value; Changed(); }
    }

    public string deviceID
    {
        get => _deviceID;
        // Nullable annotations are not enforced at run time, so a null is stored as "" here and in
        // the other text setters; readers need no null check.
        set { _deviceID = value ?? ""; Changed(); }
    }

    public string login
    {
        get => _login;
        set { _login = value ?? ""; Changed(); }
    }

    public string password
    {
        // Reading has a side effect: the plain text is registered with the log mask.
        // SessionManager.RegisterSecrets reads the three enciphered properties after a load just
        // for that.
        get => Decipher(_password, nameof(password));
        set { _password = Encipher(value); Changed(); }
    }

    public string avatar
    {
        get => _avatar;
        set { _avatar = value ?? ""; Changed(); }
    }

    public string kvxUsername
    {
        get => _kvxUsername;
        set { _kvxUsername = value ?? ""; Changed(); }
    }

    public string avatarPath
    {
        get => _avatarPath;
        set { _avatarPath = value ?? ""; Changed(); }
    }

    public string userID
    {
        get => _userID;
        set { _userID = value ?? ""; Changed(); }
    }

    public int currentPoints
    {
        get => _currentPoints;
        set { _currentPoints = value; Changed(); }
    }

    public string sessionName
    {
        get => _sessionName;
        set { _sessionName = value ?? ""; Changed(); }
    }

    public string sessionUsername
    {
        get => _sessionUserName;
        set { _sessionUserName = value ?? ""; Changed(); }
    }

    public string tournamentID
    {
        get => _tournamentID;
        set { _tournamentID = value ?? ""; Changed(); }
    }

    public string tournamentSessionToken
    {
        get => Decipher(_tournamentSessionToken, nameof(tournamentSessionToken));
        set { _tournamentSessionToken = Encipher(value); Changed(); }
    }

    public string email
    {
        get => _email;
        set { _email = value ?? ""; Changed(); }
    }

    public string location
    {
        get => _location;
        set { _location = value ?? ""; Changed(); }
    }

    public int gameMultiplier
    {
        get => _gameMultiplier;
        set { _gameMultiplier = value; Changed(); }
    }

    public string realtimeSessionKey
    {
        get => Decipher(_realtimeSessionKey, nameof(realtimeSessionKey));
        set { _realtimeSessionKey = Encipher(value); Changed(); }
    }

    public string tournamentServer
    {
        get => _tournamentServer;
        set { _tournamentServer = value ?? ""; Changed(); }
    }

    public string tournamentPort
    {
        get => _tournamentPort;
        set { _tournamentPort = value ?? ""; Changed(); }
    }

    public string tournamentProtocol
    {
        get => _tournamentProtocol;
        set { _tournamentProtocol = value ?? ""; Changed(); }
    }

    public bool bypassRealtime
    {
        get => _bypassRealtime;
        set { _bypassRealtime = value; Changed(); }
    }

    public bool hideVeltoTV
    {
        get => _hideVeltoTV;
        set { _hideVeltoTV = value; Changed(); }
    }

    /// <summary>
    /// Handlers run synchronously, before the setter returns. With SessionManager subscribed,
    /// setting five properties writes the whole file five times. Without listeners nothing happens.
    /// </summary>
    private static void Changed() => AfterChange.listeners?.Invoke();

    private static string Encipher(string? value)
    {
        // An unset secret stays "" instead of becoming a cipher block that holds only padding;
        // TryDecrypt reads "" back as empty without deciphering.
        if (string.IsNullOrEmpty(value)) return "";
        // Registered before the setter raises the change event, so the log already knows the value
        // when handlers run and write log lines.
        EngineHost.current.log.AddSecret(value);
        return crypto.Encrypt(value);
    }

    /// <summary>
    /// Turns a stored value into plain text without throwing on damaged Base64 or a failed
    /// decryption, for instance after the pass phrase changed. The field keeps its cipher text on
    /// failure, so the next save writes the same text back.
    /// </summary>
    private static string Decipher(string stored, string what)
    {
        if (crypto.TryDecrypt(stored, out var text))
        {
            // Values loaded from the file never pass through Encipher, so this is where they
            // become known to the log mask.
            EngineHost.current.log.AddSecret(text);
            return text;
        }
        Debug.LogWarning($"SessionData :: the stored {what} cannot be deciphered; it reads as empty");
        return "";
    }

    /// <summary>The file form: one compact JSON object with every value in the fixed order.</summary>
    public string ToJson()
    {
        var sw = new StringWriter(CultureInfo.InvariantCulture);
        // The writer is disposed before the text is taken, so everything is flushed into sw; a
        // StringWriter still returns its text after being closed.
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            // These names must match the ones in ReadAll exactly. A name changed on one side only
            // is ignored as unknown on loading, and the value silently falls back to its default.
            // A new field needs a line in both places.
            w.WritePropertyName("_autoPlay"); w.WriteValue(_autoPlay);
            w.WritePropertyName("_autoRegister"); w.WriteValue(_autoRegister);
            w.WritePropertyName("_deviceID"); w.WriteValue(_deviceID ?? "");
            w.WritePropertyName("_login"); w.WriteValue(_login ?? "");
            w.WritePropertyName("_password"); w.WriteValue(_password ?? "");
            w.WritePropertyName("_avatar"); w.WriteValue(_avatar ?? "");
            w.WritePropertyName("_kvxUsername"); w.WriteValue(_kvxUsername ?? "");
            w.WritePropertyName("_avatarPath"); w.WriteValue(_avatarPath ?? "");
            w.WritePropertyName("_userID"); w.WriteValue(_userID ?? "");
            w.WritePropertyName("_currentPoints"); w.WriteValue(_currentPoints);
            w.WritePropertyName("_sessionName"); w.WriteValue(_sessionName ?? "");
            w.WritePropertyName("_sessionUserName"); w.WriteValue(_sessionUserName ?? "");
            w.WritePropertyName("_tournamentID"); w.WriteValue(_tournamentID ?? "");
            w.WritePropertyName("_tournamentSessionToken"); w.WriteValue(_tournamentSessionToken ?? "");
            w.WritePropertyName("_email"); w.WriteValue(_email ?? "");
            w.WritePropertyName("_location"); w.WriteValue(_location ?? "");
            w.WritePropertyName("_gameMultiplier"); w.WriteValue(_gameMultiplier);
            w.WritePropertyName("_realtimeSessionKey"); w.WriteValue(_realtimeSessionKey ?? "");
            w.WritePropertyName("_tournamentServer"); w.WriteValue(_tournamentServer ?? "");
            w.WritePropertyName("_tournamentPort"); w.WriteValue(_tournamentPort ?? "");
            w.WritePropertyName("_tournamentProtocol"); w.WriteValue(_tournamentProtocol ?? "");
            w.WritePropertyName("_bypassRealtime"); w.WriteValue(_bypassRealtime);
            w.WritePropertyName("_hideVeltoTV"); w.WriteValue(_hideVeltoTV);
            w.WriteEndObject();
        }
        return sw.ToString();
    }

    /// <summary>
    /// Reads the file form. Missing keys keep their defaults and unknown keys are ignored; text
    /// that is not one JSON object, or a value of the wrong type, makes the whole file unreadable.
    /// </summary>
    public static bool TryParse(string? text, out SessionData data, out string error)
    {
        // On failure the caller gets this default record, never null and never half filled.
        data = new SessionData();
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "empty file"; return false; }
        JObject o;
        try
        {
            // Without DateParseHandling.None, a string that looks like an ISO date would become a
            // date token and fail the text check in ReadText. Nesting deeper than 32 levels throws
            // and is reported through the catch below.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 32 };
            // ReadFrom takes one JSON value of any kind, so a valid array such as [1] gets this
            // far and is refused here. If a key occurs twice in the object, the last one wins.
            if (JToken.ReadFrom(reader) is not JObject obj) { error = "not a JSON object"; return false; }
            // Only white space may follow the object. A trailing comment makes Read return true;
            // other trailing text makes it throw, which the catch turns into the same refusal.
            if (reader.Read()) { error = "text after the JSON object"; return false; }
            o = obj;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        // Filled separately, so values read before a bad key do not leak into data.
        var d = new SessionData();
        var bad = "";
        if (!ReadAll(o, d, ref bad)) { error = bad; return false; }
        data = d;
        return true;
    }

    /// <summary>
    /// Passes the fields by reference instead of using the setters. Those would encipher the cipher
    /// text a second time and raise the change event, whose handler would save the manager's
    /// current record over the file. Stops at the first bad key, which bad then names.
    /// </summary>
    private static bool ReadAll(JObject o, SessionData d, ref string bad)
    {
        if (!ReadBool(o, "_autoPlay", ref d._autoPlay, ref bad)) return false;
        if (!ReadBool(o, "_autoRegister", ref d._autoRegister, ref bad)) return false;
        if (!ReadText(o, "_deviceID", ref d._deviceID, ref bad)) return false;
        if (!ReadText(o, "_login", ref d._login, ref bad)) return false;
        if (!ReadText(o, "_password", ref d._password, ref bad)) return false;
        if (!ReadText(o, "_avatar", ref d._avatar, ref bad)) return false;
        if (!ReadText(o, "_kvxUsername", ref d._kvxUsername, ref bad)) return false;
        if (!ReadText(o, "_avatarPath", ref d._avatarPath, ref bad)) return false;
        if (!ReadText(o, "_userID", ref d._userID, ref bad)) return false;
        if (!ReadInt(o, "_currentPoints", ref d._currentPoints, ref bad)) return false;
        if (!ReadText(o, "_sessionName", ref d._sessionName, ref bad)) return false;
        if (!ReadText(o, "_sessionUserName", ref d._sessionUserName, ref bad)) return false;
        if (!ReadText(o, "_tournamentID", ref d._tournamentID, ref bad)) return false;
        if (!ReadText(o, "_tournamentSessionToken", ref d._tournamentSessionToken, ref bad)) return false;
        if (!ReadText(o, "_email", ref d._email, ref bad)) return false;
        if (!ReadText(o, "_location", ref d._location, ref bad)) return false;
        if (!ReadInt(o, "_gameMultiplier", ref d._gameMultiplier, ref bad)) return false;
        if (!ReadText(o, "_realtimeSessionKey", ref d._realtimeSessionKey, ref bad)) return false;
        if (!ReadText(o, "_tournamentServer", ref d._tournamentServer, ref bad)) return false;
        if (!ReadText(o, "_tournamentPort", ref d._tournamentPort, ref bad)) return false;
        if (!ReadText(o, "_tournamentProtocol", ref d._tournamentProtocol, ref bad)) return false;
        if (!ReadBool(o, "_bypassRealtime", ref d._bypassRealtime, ref bad)) return false;
        if (!ReadBool(o, "_hideVeltoTV", ref d._hideVeltoTV, ref bad)) return false;
        return true;
    }

    private static bool ReadBool(JObject o, string key, ref bool into, ref string bad)
    {
        // A missing key or a JSON null counts as success and leaves the default in place. Key
        // names are case-sensitive.
        if (!o.TryGetValue(key, out var t) || t.Type == JTokenType.Null) return true;
        // Checked first because Value<bool> would convert other types: "true" in quotes or the
        // number 1 is refused.
        if (t.Type != JTokenType.Boolean) { bad = $"{key} is not true or false"; return false; }
        into = t.Value<bool>();
        return true;
    }

    private static bool ReadInt(JObject o, string key, ref int into, ref string bad)
    {
        if (!o.TryGetValue(key, out var t) || t.Type == JTokenType.Null) return true;
        // Json.NET stores integers as long, or as BigInteger beyond that range, which the long
        // pattern rejects. So 2147483647 passes, while 2147483648 is a long above int.MaxValue and
        // is refused, as is 1.0, a float token.
        if (t.Type != JTokenType.Integer || t is not JValue { Value: long n } || n is < int.MinValue or > int.MaxValue)
        {
            bad = $"{key} is not a 32-bit integer";
            return false;
        }
        // The range check above ensures that this cast cannot overflow.
        into = (int)n;
        return true;
    }

    private static bool ReadText(JObject o, string key, ref string into, ref string bad)
    {
        if (!o.TryGetValue(key, out var t) || t.Type == JTokenType.Null) return true;
        // Numbers are not converted to text: a port must be stored as "8080", and a bare 8080
        // makes the whole file unreadable.
        if (t.Type != JTokenType.String) { bad = $"{key} is not text"; return false; }
        into = t.Value<string>() ?? "";
        return true;
    }
}
