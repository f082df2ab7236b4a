/*
 * Checks how JSON text is turned into plain records and back. TryRead and TryReadFull report bad
 * text through a false result and a reason, and differ in one respect: the full reader also fills
 * two-dimensional arrays, which the plain one leaves null. The nested classes give the readers
 * their cases: inheritance, a hidden field, defaults, nested lists and members that must not
 * become keys. Write produces compact text from the same fields, and the tests read it back to
 * show that the two directions agree.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.Json;

public class JsonRecordsTests
{
    // A small copy of the tournament server's reply shapes: envelope, answer array, nested
    // records, a field hidden by a derived record and a two-dimensional array.
    public class Envelope
    {
        public string status = "";
        public string current_time = "";
        public string version = "";
    }

    public class Spin
    {
        public string[,]? reelsPositions;
        public List<Match> matches = new();
        public Spin[]? freeGames;
    }

    public class Match
    {
        public bool hasWild;
        public int prize;
        public int[,]? matchIndexes;
    }

    public class RoundData
    {
        public string status = "";
        /// <summary>
        /// The default is deliberately not zero, so a missing key, which leaves 500, can be told
        /// from a reply that says 0.
        /// </summary>
        public int wait_time = 500;
        public long round_id;
        public Spin spin = new();
    }

    public class RoundReply : Envelope
    {
        public RoundData[]? answer;
    }

    public class Entry : Envelope
    {
        /// <summary>
        /// Hides the inherited field without replacing it: the object holds both, so reader and
        /// writer must agree on which of them owns the key.
        /// </summary>
        public new string status = "";
        public int points;
    }

    /// <summary>
    /// Puts one member of each kind side by side: public fields, a property, a readonly field, an
    /// excluded public field, and private fields with and without the attribute that makes them a
    /// key.
    /// </summary>
    public class Mixed
    {
        public int counter = 7;
        public string label = "none";
        public bool flag;
        public long big;
        public double ratio = 0.5;
        public int property { get; set; } = 3;
        public readonly int fixedValue = 9;
        [NonSerialized] public int skipped = 4;
        [SerializeField] private string _secretKept = "";
        private string _notAKey = "x";
        public string kept => _secretKept;
        public string notAKey => _notAKey;
    }

    /// <summary>
    /// Holds an unknown "extra" object that must be skipped, and a round_id of 12345678901, which
    /// does not fit in 32 bits.
    /// </summary>
    private const string Round = """
        {"status":"ok","current_time":"2026-03-01T18:00:00Z","version":"3.1","extra":{"ignored":[1,2]},
         "answer":[{"status":"finished","wait_time":0,"round_id":12345678901,
           "spin":{"reelsPositions":[["A","B","C","D","E"],["F","G","H","I","J"],["K","L","M","N","O"]],
                   "matches":[{"hasWild":true,"prize":40,"matchIndexes":[[0,1],[1,1]]}],
                   "freeGames":[{"reelsPositions":[["W","W","W","W","W"],["A","A","A","A","A"],["B","B","B","B","B"]]}]}}]}
        """;

    [Fact]
    public void Plain_reader_fills_records_and_leaves_two_dimensional_arrays_null_while_full_reader_fills_them()
    {
        // The error text is passed as the assertion message; arguments are evaluated left to
        // right, so it is already filled in and explains a failure.
        Assert.True(JsonRecords.TryRead<RoundReply>(Round, out var plain, out var e1), e1);
        Assert.True(JsonRecords.TryReadFull<RoundReply>(Round, out var full, out var e2), e2);

        foreach (var r in new[] { plain, full })
        {
            Assert.Equal("ok", r.status);
            Assert.Equal("2026-03-01T18:00:00Z", r.current_time); // never re-formatted as a date
            var d = Assert.Single(r.answer!);
            Assert.Equal(("finished", 0, 12345678901L), (d.status, d.wait_time, d.round_id));
            var m = Assert.Single(d.spin.matches);
            Assert.Equal((true, 40), (m.hasWild, m.prize));
            Assert.Single(d.spin.freeGames!);
        }

        var ps = plain.answer![0].spin;
        // Skipped at every depth, in the nested match and free game too, while the ordinary fields
        // beside them are filled.
        Assert.Null(ps.reelsPositions);
        Assert.Null(ps.matches[0].matchIndexes);
        Assert.Null(ps.freeGames![0].reelsPositions);

        var fs = full.answer![0].spin;
        // The first index is the outer JSON array: three rows of five. So [1, 2] is the third
        // entry of the second row, "H"; swapped indexes would give a different letter.
        Assert.Equal(new[] { 3, 5 }, new[] { fs.reelsPositions!.GetLength(0), fs.reelsPositions.GetLength(1) });
        Assert.Equal("A", fs.reelsPositions[0, 0]);
        Assert.Equal("H", fs.reelsPositions[1, 2]);
        Assert.Equal("O", fs.reelsPositions[2, 4]);
        Assert.Equal(1, fs.matches[0].matchIndexes![1, 0]);
        Assert.Equal("W", fs.freeGames![0].reelsPositions![0, 4]);
    }

    [Fact]
    public void Missing_keys_keep_the_class_defaults_and_a_reply_without_answer_leaves_it_absent()
    {
        Assert.True(JsonRecords.TryRead<RoundReply>("""{"status":"error: no such tournament"}""", out var r, out _));
        Assert.Equal("error: no such tournament", r.status);
        Assert.Equal("", r.version);
        // The field has no initializer, so a missing key leaves null, and callers must check
        // before indexing; spin below has one and is therefore never absent.
        Assert.Null(r.answer);

        Assert.True(JsonRecords.TryRead<RoundData>("""{"status":"pending"}""", out var d, out _));
        Assert.Equal(500, d.wait_time);
        Assert.NotNull(d.spin);
        Assert.Empty(d.spin.matches);
    }

    [Fact]
    public void A_field_hiding_the_envelope_status_takes_the_key()
    {
        Assert.True(JsonRecords.TryRead<Entry>("""{"status":"ENROLLED","current_time":"t","points":12}""", out var e, out var err), err);
        Assert.Equal("ENROLLED", e.status);
        Assert.Equal(12, e.points);
        Assert.Equal("t", e.current_time);
        // The hidden envelope field is not written. The key appears once, where the derived class
        // declares it, after the remaining inherited fields.
        Assert.Equal("""{"current_time":"","version":"","status":"","points":0}""", JsonRecords.Write(new Entry()));
    }

    [Fact]
    public void Only_fields_are_keys()
    {
        const string text = """{"property":99,"fixedValue":99,"skipped":99,"_secretKept":"kept","_notAKey":"y","counter":1}""";
        Assert.True(JsonRecords.TryRead<Mixed>(text, out var m, out _));
        // Only counter and the attributed private field take their values from the text; 3, 9, 4
        // and "x" are the initial values, untouched.
        Assert.Equal((1, 3, 9, 4, "kept", "x"), (m.counter, m.property, m.fixedValue, m.skipped, m.kept, m.notAKey));
    }

    /// <summary>
    /// The numeric rows guard against silent loss: 1.5 is not cut to 1, 3000000000 exceeds the int
    /// maximum of 2147483647, and 99999999999999999999 exceeds even a long. Two objects in a row
    /// are refused and not read as the first one.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("   \n", "empty")]
    [InlineData("<html><body>502 Bad Gateway</body></html>", "")]
    [InlineData("""{"counter":1,"label":"tru""", "")]
    [InlineData("""{"counter":1}{"counter":2}""", "")]
    [InlineData("null", "null")]
    [InlineData("[1,2]", "")]
    [InlineData("""{"counter":"abc"}""", "")]
    [InlineData("""{"counter":1.5}""", "")]
    [InlineData("""{"counter":3000000000}""", "Int32")]
    [InlineData("""{"big":99999999999999999999}""", "")]
    [InlineData("""{"counter":[1]}""", "")]
    [InlineData("""{"label":{"a":1}}""", "")]
    public void Unusable_text_gives_false_and_a_reason_never_an_exception(string? text, string reasonContains)
    {
        Assert.False(JsonRecords.TryRead<Mixed>(text, out var m, out var error));
        Assert.Null(m);
        Assert.NotEqual("", error);
        Assert.Contains(reasonContains, error);
        // The full reader must reject the same inputs, so switching readers does not loosen the
        // checks.
        Assert.False(JsonRecords.TryReadFull<Mixed>(text, out _, out _));
    }

    [Fact]
    public void Lenient_value_forms_that_servers_send()
    {
        const string text = """{"counter":"12","label":5,"flag":"true","big":null,"ratio":2}""";
        Assert.True(JsonRecords.TryRead<Mixed>(text, out var m, out var e), e);
        // Quoted numbers and booleans are converted, a bare number becomes text, and a whole
        // number fits a double.
        Assert.Equal((12, "5", true, 0L, 2.0), (m.counter, m.label, m.flag, m.big, m.ratio));

        Assert.True(JsonRecords.TryRead<Mixed>("""{"label":null,"counter":null}""", out var n, out _));
        // A null value acts like a missing key: it keeps the class default, here "none" and 7, and
        // does not reset the field to null or zero.
        Assert.Equal(("none", 7), (n.label, n.counter));
    }

    [Fact]
    public void Ragged_two_dimensional_array_fails_the_full_reader_only()
    {
        const string text = """{"reelsPositions":[["A","B"],["C"]]}""";
        Assert.True(JsonRecords.TryRead<Spin>(text, out _, out _));
        // The second row has one cell where the first has two, which no rectangular array can
        // hold. The plain reader never builds the array, so it accepts the same text.
        Assert.False(JsonRecords.TryReadFull<Spin>(text, out _, out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Write_is_compact_in_declaration_order_and_reads_back()
    {
        // The quote and the backslash in the inner status must be escaped on writing and restored
        // on reading.
        var r = new RoundReply
        {
            status = "ok", current_time = "2026-03-01 18:00:00", version = "3.1",
            answer = new[] { new RoundData { status = "q\"uote\\", wait_time = 0, spin = new Spin { reelsPositions = new[,] { { "A", "B" }, { "C", "D" } } } } },
        };
        var text = JsonRecords.Write(r);
        Assert.StartsWith("""{"status":"ok","current_time":"2026-03-01 18:00:00","version":"3.1","answer":[{"status":"q\"uote\\","wait_time":0,""", text);
        Assert.DoesNotContain("\n", text);
        // Works as a check for compactness because no value in the record has a colon followed by
        // a space; the time contains colons, but digits follow them.
        Assert.DoesNotContain(": ", text);
        // Reading back needs the full reader, since the plain one would drop the two-dimensional
        // array that is compared below.
        Assert.True(JsonRecords.TryReadFull<RoundReply>(text, out var back, out _));
        Assert.Equal("q\"uote\\", back.answer![0].status);
        Assert.Equal("D", back.answer[0].spin.reelsPositions![1, 1]);

        var m = JsonRecords.Write(new Mixed());
        // The property, the readonly field, the excluded field and the unmarked private field are
        // left out, matching what the reader ignores.
        Assert.Equal("""{"counter":7,"label":"none","flag":false,"big":0,"ratio":0.5,"_secretKept":""}""", m);
    }

    [Fact]
    public void Escape_gives_json_string_content()
    {
        Assert.Equal("a\\\"b\\\\c\\n\\u0001é", JsonRecords.Escape("a\"b\\c\n\u0001é"));
        Assert.Equal("", JsonRecords.Escape(null));
    }
}
