/*
 * Writes the header text of a replay and reads a whole replay back into a ReplayLog. Read opens
 * and size-checks the file, then hands a stream to Parse, which takes whole lines one at a time
 * from Lines: first the header up to the "frames" line, then frame runs, inputs and an optional
 * end line. Input lines go through ParseInput and wait in a list until the next frame line claims
 * them. Malformed content is reported as a ReplayFileException, by way of local helpers that add
 * the name and line number. HeaderText and ReplayInput.WriteTo produce the words read here, so a
 * changed word or order must change on both sides.
 */
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Game.Play.Replay;

/// <summary>
/// The replay file: a small text file, one line per fact. A header (what the run started from), then the frames in
/// order: a frame's inputs come on the lines before it, and runs of equal frames share one line.
/// </summary>
public static class ReplayFile
{
    public const string Magic = "chroma-lane replay";
    /// <summary>
    /// Parse accepts this number and no other, so raising it makes replays written under the
    /// earlier number unplayable.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>
    /// ReplayFolder builds both its file names and its search pattern from this, so files under
    /// another extension are neither counted for numbering nor pruned.
    /// </summary>
    public const string Extension = ".replay";
    /// <summary>Longer than any run a player records; a bigger file is not read into memory.</summary>
    public const int MaxBytes = 256 << 20;

    /// <summary>
    /// Numbers are written and read with one fixed culture, so a replay made where the decimal mark
    /// is a comma still reads elsewhere.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Each line is a key, a space and a value that runs to the end of the line, which lets values
    /// such as the assets path hold spaces. Parse needs the first line first and "frames" last; the
    /// lines between are matched by key.
    /// </summary>
    public static string HeaderText(ReplayHeader h)
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(FormatVersion.ToString(Inv)).Append('\n');
        sb.Append("build ").Append(h.Build).Append('\n');
        sb.Append("started ").Append(h.Started).Append('\n');
        sb.Append("seed ").Append(h.Seed.ToString(Inv)).Append('\n');
        sb.Append("assets ").Append(h.Assets).Append('\n');
        // The hash comes before the path because the reader cuts at the first space and the path
        // may hold more of them. A missing hash is written as "-" to keep its place.
        if (h.LevelFile != null) sb.Append("level ").Append(h.LevelFileHash ?? "-").Append(' ').Append(h.LevelFile).Append('\n');
        sb.Append("screen ").Append(h.ScreenWidth.ToString(Inv)).Append(' ').Append(h.ScreenHeight.ToString(Inv)).Append('\n');
        sb.Append("window ").Append(h.Window ? "yes" : "no").Append('\n');
        sb.Append("prefs ").Append(FlatJson.Ints(h.Prefs)).Append('\n');
        sb.Append("frames\n");
        return sb.ToString();
    }

    /// <summary>Reads and checks a replay file; throws <see cref="ReplayFileException"/> naming the file for anything else.
    /// The file is read as a stream, a line at a time, never whole into memory.</summary>
    public static ReplayLog Read(string path)
    {
        FileStream stream;
        try
        {
            stream = GuardedFile.OpenRead(path);
            // Checked before any content is read. The stream is disposed by hand because the using
            // block below has not begun, and the exception is caught just below so that it gets
            // the same wording as a failed open.
            if (stream.Length > MaxBytes)
            {
                stream.Dispose();
                throw new IOException($"it is {stream.Length} bytes, larger than the {MaxBytes} bytes a replay may hold");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ReplayFileException($"{path}: cannot be read ({e.Message})");
        }
        using (stream)
        {
            // Opening can succeed and a later read still fail, so I/O errors are translated here
            // too. A ReplayFileException from Parse is not an IOException and passes through with
            // its own line number.
            try
            {
                // This encoding does not throw on invalid bytes but replaces them, so a file that
                // is not text fails on the line rules, as a rule at its first line.
                return Parse(new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true, 64 * 1024), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ReplayFileException($"{path}: cannot be read ({e.Message})");
            }
        }
    }

    public static ReplayLog Parse(string text, string name) => Parse(new StringReader(text), name);

    /// <summary>
    /// The lines of a replay. A last line without its line break was being written when the run stopped (a crash, a
    /// kill): it is left out, so such a replay plays to its last whole frame.
    /// </summary>
    private sealed class Lines
    {
        private readonly TextReader _reader;
        private readonly StringBuilder _line = new();
        /// <summary>
        /// One line of lookahead, which is how More can answer without taking anything.
        /// </summary>
        private string? _next;
        /// <summary>
        /// Set by the first character of any kind, so a source holding a single line break is not
        /// Empty.
        /// </summary>
        private bool _any;

        public Lines(TextReader reader)
        {
            _reader = reader;
            // Reading ahead here settles Empty, and Tail for a source without one line break,
            // before the first Take.
            _next = ReadWhole();
        }

        /// <summary>True when the source held nothing at all.</summary>
        public bool Empty => !_any;

        /// <summary>The piece after the last line break, once every whole line is taken; null when there is none.</summary>
        public string? Tail { get; private set; }

        public bool More => _next != null;

        public string Take()
        {
            // Callers test More first; taking past the end is a programming error, not a bad file,
            // hence the different exception type.
            var line = _next ?? throw new InvalidOperationException("no more lines");
            _next = ReadWhole();
            return line;
        }

        /// <summary>
        /// Returns the next line that ends in a line break, or null at the end of the source. With
        /// "z 5\r\nf 0.0" the first call gives "z 5"; the second gives null and leaves "f 0.0" in
        /// Tail.
        /// </summary>
        private string? ReadWhole()
        {
            _line.Clear();
            int c;
            while ((c = _reader.Read()) >= 0)
            {
                _any = true;
                // Dropping the carriage return makes files with Windows line ends read the same as
                // others.
                if (c == '\n') return _line.ToString().TrimEnd('\r');
                _line.Append((char)c);
            }
            if (_line.Length > 0) Tail = _line.ToString();
            return null;
        }
    }

    public static ReplayLog Parse(TextReader reader, string name)
    {
        var lines = new Lines(reader);
        if (lines.Empty) throw new ReplayFileException($"{name}: is empty, not a Chroma Lane replay");
        // The number of lines taken so far, and so the 1-based number of the current line in
        // messages. The local functions below share it, so it must go up before a line is
        // examined.
        var no = 0;
        string Where() => $"{name}: line {no}";
        // Returns the exception instead of throwing it, so that callers can write "throw Bad(...)"
        // inside expressions and pass it on to Int and ParseInput.
        ReplayFileException Bad(string why) => new($"{Where()}: {why}");

        // For header lines only: the header has to reach "frames", so running out of lines is an
        // error here. The frame loop tests More itself, because a replay may stop after any frame.
        string Next()
        {
            if (!lines.More)
            {
                // Not one whole line: still told apart from a replay cut short by what it starts with.
                if (no == 0 && lines.Tail is { } tail && !tail.StartsWith(Magic + " ", StringComparison.Ordinal))
                    throw new ReplayFileException($"{name}: not a Chroma Lane replay (it does not start with \"{Magic}\")");
                throw new ReplayFileException($"{name}: ends inside its header");
            }
            no++;
            return lines.Take();
        }

        var first = Next();
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new ReplayFileException($"{name}: not a Chroma Lane replay (it does not start with \"{Magic}\")");
        // Skips the magic and its space, leaving "1" of "chroma-lane replay 1". Only digits are
        // allowed, so a sign or a trailing space is refused.
        if (!int.TryParse(first.AsSpan(Magic.Length + 1), NumberStyles.None, Inv, out var version))
            throw Bad("the format version is not a number");
        if (version != FormatVersion)
            throw Bad($"made in replay format {version}; this build plays format {FormatVersion}");

        string build = "", started = "", assets = "";
        // Nullable because 0 is a valid seed and must differ from a missing line. For assets and
        // the screen width, the empty text and 0 serve as the mark for missing.
        int? seed = null;
        string? level = null, levelHash = null;
        int sw = 0, sh = 0;
        var window = false;
        SortedDictionary<string, int>? prefs = null;
        while (true)
        {
            // Header lines may come in any order, and a repeated key overwrites the earlier value.
            // An empty line is an unknown key here, while the frame loop skips empty lines.
            var line = Next();
            if (line == "frames") break;
            var (key, rest) = Split(line);
            switch (key)
            {
                case "build": build = rest; break;
                case "started": started = rest; break;
                case "seed": seed = Int(rest, Bad); break;
                case "assets": assets = rest; break;
                case "level":
                    // For "level - my levels/a.json" the hash is "-", stored as null, and the file
                    // is "my levels/a.json" with its space kept.
                    var (hash, file) = Split(rest);
                    if (file.Length == 0) throw Bad("the level line needs a hash and a path");
                    levelHash = hash == "-" ? null : hash;
                    level = file;
                    break;
                case "screen":
                    var (w, h) = Split(rest);
                    sw = Int(w, Bad);
                    sh = Int(h, Bad);
                    // Both sides must be 1 to 65536. Refusing 0 here is what lets the check after
                    // the loop take a width of 0 to mean that no screen line came.
                    if (sw <= 0 || sh <= 0 || sw > 65536 || sh > 65536) throw Bad($"the screen size {rest} is out of range");
                    break;
                case "window": window = rest == "yes"; break;
                case "prefs":
                    try
                    {
                        prefs = FlatJson.ReadInts(rest);
                    }
                    catch (JsonException e)
                    {
                        throw Bad($"the stored values are not a JSON object of whole numbers ({e.Message})");
                    }
                    break;
                default: throw Bad($"unknown header line '{Short(line)}'");
            }
        }
        // These three facts are required, and are checked after the loop since no single line is
        // at fault. Build, start time, level, window and stored values may be absent.
        if (seed == null) throw new ReplayFileException($"{name}: the header has no seed");
        if (assets.Length == 0) throw new ReplayFileException($"{name}: the header names no assets folder");
        if (sw == 0) throw new ReplayFileException($"{name}: the header has no screen size");
        var header = new ReplayHeader
        {
            Build = build,
            Started = started,
            Seed = seed.Value,
            Assets = assets,
            LevelFile = level,
            LevelFileHash = levelHash,
            ScreenWidth = sw,
            ScreenHeight = sh,
            Window = window,
            Prefs = prefs ?? new SortedDictionary<string, int>(StringComparer.Ordinal),
        };

        var runs = new List<ReplayRun>();
        // Inputs read since the last frame line, waiting for the run they belong to.
        var inputs = new List<ReplayInput>();
        // This and the hash stay null when there is no end line, which is how the log shows that
        // the recording did not finish.
        int? endFrames = null;
        string? endHash = null;
        // A long, so that adding one more int count cannot overflow before the total is compared
        // with int.MaxValue.
        long frames = 0;
        while (lines.More)
        {
            no++;
            var line = lines.Take();
            if (line.Length == 0) continue;
            // Once the end line is read only empty lines may follow, so its frame count covers the
            // whole file.
            if (endHash != null) throw Bad("lines after the end line");
            var (key, rest) = Split(line);
            switch (key)
            {
                case "f":
                case "z":
                    {
                        // An "f" line carries a delta and an optional count, a "z" line only the
                        // optional count. "f 0.016 3" is three stepped frames of 0.016, "f 0.016"
                        // is one, and "z 5" is five unstepped frames with delta 0.
                        var stepped = key == "f";
                        var (a, b) = Split(rest);
                        float delta = 0;
                        var countText = a;
                        if (stepped)
                        {
                            // Parsing a float also accepts words for infinity and not-a-number, so
                            // finiteness is tested separately. A delta of 0 is allowed.
                            if (!float.TryParse(a, NumberStyles.Float, Inv, out delta) || !float.IsFinite(delta) || delta < 0) throw Bad($"the frame's delta '{Short(a)}' is not a time");
                            countText = b;
                        }
                        var count = countText.Length == 0 ? 1 : Int(countText, Bad);
                        if (count < 1) throw Bad("a run of frames needs at least one frame");
                        frames += count;
                        if (frames > int.MaxValue) throw Bad("too many frames");
                        // ToArray makes a copy, so clearing the list on the next line does not
                        // empty the run just stored. Runs without inputs share one empty array.
                        runs.Add(new ReplayRun(stepped, delta, count, inputs.Count == 0 ? Array.Empty<ReplayInput>() : inputs.ToArray()));
                        inputs.Clear();
                        break;
                    }
                case "end":
                    {
                        var (n, hash) = Split(rest);
                        endFrames = Int(n, Bad);
                        if (hash.Length == 0) throw Bad("the end line needs a frame count and a board hash");
                        endHash = hash;
                        // Catches a file that lost or gained frames. The counts of all runs are
                        // compared, not the number of lines: "f 0.016 3" and "z 2" need "end 5"
                        // and a hash.
                        if (endFrames != frames) throw Bad($"the end line counts {endFrames} frames but the file holds {frames}");
                        break;
                    }
                default:
                    // Any other first word is taken as an input, with its "turn " prefix still in
                    // place; ParseInput refuses the ones it does not know.
                    inputs.Add(ParseInput(line, Bad));
                    break;
            }
        }
        // Inputs after the last frame never reached the world (the run ended first).
        return new ReplayLog(header, runs, endFrames, endHash);
    }

    private static ReplayInput ParseInput(string line, Func<string, ReplayFileException> bad)
    {
        // Only the built-in player's turn is marked in the file. The difference between Host and
        // Start is not written, so the kinds that belong to a frame's start set that phase
        // themselves below, whatever this variable holds.
        var phase = ReplayInput.Phases.Host;
        if (line.StartsWith("turn ", StringComparison.Ordinal))
        {
            phase = ReplayInput.Phases.Turn;
            line = line[5..];
        }
        var (key, rest) = Split(line);
        // Splitting an empty text would give one empty word, so no words is made an empty array
        // and the length checks below count correctly.
        var parts = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ');
        // Reads the word at a 0-based index as a finite number; the message counts from 1, so
        // "down 10" reports place 2.
        float Fl(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, Inv, out var v) && float.IsFinite(v)
            ? v : throw bad($"'{Short(line)}' needs a number at place {i + 1}");
        int In(int i) => i < parts.Length ? Int(parts[i], bad) : throw bad($"'{Short(line)}' needs a whole number at place {i + 1}");
        switch (key)
        {
            case "down":
            case "up":
                return new ReplayInput
                {
                    Kind = ReplayInput.Kinds.Pointer,
                    Phase = phase,
                    PointerPhase = key == "down" ? PointerPhase.Down : PointerPhase.Up,
                    At = new Vector2(Fl(0), Fl(1)),
                    Id = In(2),
                };
            case "key":
                var action = ReplayInput.ActionOf(rest) ?? throw bad($"unknown key '{Short(rest)}'");
                return new ReplayInput { Kind = ReplayInput.Kinds.Key, Phase = phase, Action = action };
            case "at":
                return new ReplayInput
                {
                    Kind = ReplayInput.Kinds.PointerAt,
                    Phase = ReplayInput.Phases.Start,
                    At = rest == "none" ? null : new Vector2(Fl(0), Fl(1)),
                };
            case "screen":
                {
                    var w = In(0);
                    var h = In(1);
                    if (w <= 0 || h <= 0 || w > 65536 || h > 65536) throw bad($"the screen size {rest} is out of range");
                    return new ReplayInput { Kind = ReplayInput.Kinds.Screen, Phase = ReplayInput.Phases.Start, Width = w, Height = h };
                }
            case "focus":
                // Checked because Flag can only say gained or not; any other word would otherwise
                // pass as lost.
                if (rest is not ("lost" or "gained")) throw bad($"focus is lost or gained, not '{Short(rest)}'");
                return new ReplayInput { Kind = ReplayInput.Kinds.Focus, Phase = phase, Flag = rest == "gained" };
            case "escape":
                return new ReplayInput { Kind = ReplayInput.Kinds.Escape, Phase = phase };
            case "overlay":
                {
                    var w = In(2);
                    var h = In(3);
                    if (w <= 0 || h <= 0 || w > 65536 || h > 65536) throw bad($"the overlay's screen size {w}x{h} is out of range");
                    return new ReplayInput { Kind = ReplayInput.Kinds.Overlay, Phase = phase, At = new Vector2(Fl(0), Fl(1)), Width = w, Height = h };
                }
            case "overlay-key":
                if (ReplayInput.ActionOf(rest) is not { } overlayAction) throw bad($"unknown key '{Short(rest)}'");
                return new ReplayInput { Kind = ReplayInput.Kinds.OverlayKey, Phase = phase, Action = overlayAction };
            case "clock":
                {
                    if (!double.TryParse(rest, NumberStyles.Float, Inv, out var t) || !double.IsFinite(t)) throw bad($"the clock reading '{Short(rest)}' is not a number");
                    return new ReplayInput { Kind = ReplayInput.Kinds.Clock, Phase = ReplayInput.Phases.Start, Value = t };
                }
            case "remote-fetch":
                {
                    // An optional "now" moves the status and the time one place on, so the line
                    // has two words without it and three with it.
                    var now = parts.Length > 0 && parts[0] == "now";
                    var at = now ? 1 : 0;
                    // Enum.TryParse also accepts bare numbers, so IsDefined is needed to refuse
                    // values without a name. The largest tick count, 3155378975999999999, becomes
                    // 3155378976000000000 as a double, so IsTime refuses it although it fits a
                    // date.
                    if (parts.Length != at + 2 || !Enum.TryParse<Services.LastFetchStatus>(parts[at], out var status) || !Enum.IsDefined(status)
                        || !long.TryParse(parts[at + 1], NumberStyles.None, Inv, out var ticks) || !IsTime(ticks))
                        throw bad($"'{Short(line)}' needs a fetch status and a time");
                    return new ReplayInput { Kind = ReplayInput.Kinds.RemoteFetch, Phase = ReplayInput.Phases.Start, Flag = now, Text = status.ToString(), Value = ticks };
                }
            case "remote-activate":
                {
                    // Cut with Split rather than taken from the words, because the JSON that
                    // follows may hold spaces and has to be kept as written.
                    var (first, more) = Split(rest);
                    var now = first == "now";
                    if (now) (first, more) = Split(more);
                    if (first is not ("changed" or "same")) throw bad($"'{Short(line)}' needs 'changed' or 'same'");
                    try
                    {
                        // Called only for its check: the result is dropped and the text itself is
                        // stored, so bad JSON is reported now, with its line, rather than during
                        // play.
                        FlatJson.ReadTexts(more);
                    }
                    catch (JsonException e)
                    {
                        throw bad($"the remote values are not a JSON object of texts ({e.Message})");
                    }
                    return new ReplayInput { Kind = ReplayInput.Kinds.RemoteActivate, Phase = ReplayInput.Phases.Start, Flag = now, Id = first == "changed" ? 1 : 0, Text = more };
                }
            case "hint":
                {
                    // Holds the column for a press and the index into WaitWords for a wait. It
                    // stays -1 for "nowin" and for a bare "wait", which ToHint raises to 0, the
                    // first wait word.
                    var column = -1;
                    var due = 0;
                    var tight = false;
                    // The one-word case comes first so that the later arms can read the second
                    // word. "press 3 due 40 tight" gives column 3, due 40 and tight; columns run
                    // from 0 to 63.
                    var ok = parts.Length switch
                    {
                        1 => parts[0] == ReplayInput.HintWait,
                        _ when parts[0] == ReplayInput.HintWait => parts.Length == 2 && (column = Array.IndexOf(ReplayInput.WaitWords, parts[1])) >= 0,
                        _ when parts[0] == ReplayInput.HintPress => int.TryParse(parts[1], NumberStyles.None, Inv, out column) && column < 64
                            && PressExtras(parts, ref due, ref tight),
                        2 => parts[0] == ReplayInput.HintNoWin && parts[1] is "proven" or "open",
                        _ => false,
                    };
                    if (!ok) throw bad($"'{Short(line)}' needs 'press COLUMN [due FRAMES] [tight]', 'wait [turrets|slot|draw]' or 'nowin proven|open'");
                    return new ReplayInput
                    {
                        Kind = ReplayInput.Kinds.Hint,
                        Phase = ReplayInput.Phases.Start,
                        Text = parts[0],
                        Id = column,
                        Flag = parts[0] == ReplayInput.HintPress ? tight : parts.Length == 2 && parts[1] == "proven",
                        Value = due,
                    };
                }
            default:
                throw bad($"unknown line '{Short(line)}'");
        }
    }

    // The time travels as a double: near the end of the calendar it rounds past the last tick a date can hold.
    private static bool IsTime(long ticks) => ticks <= DateTime.MaxValue.Ticks && (decimal)(double)ticks <= DateTime.MaxValue.Ticks;

    /// <summary>
    /// Cuts at the first space only: "seed 42" gives "seed" and "42", "escape" gives "escape" and
    /// an empty text. Two spaces in a row are not merged, so the rest would begin with one.
    /// </summary>
    private static (string, string) Split(string line)
    {
        var space = line.IndexOf(' ');
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..]);
    }

    /// <summary>
    /// Takes an optional leading sign but no spaces, and a number too large for an int fails like
    /// any other bad text. Negative values pass, so callers check their own ranges.
    /// </summary>
    private static int Int(string s, Func<string, ReplayFileException> bad) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out var v) ? v : throw bad($"'{Short(s)}' is not a whole number");

    // A foreign file may hold anything on a line: messages quote only its start.
    /// <summary>The optional words after a hint press's column: "due FRAMES" and "tight", in that order.</summary>
    private static bool PressExtras(string[] parts, ref int due, ref bool tight)
    {
        // The first two words are "press" and the column, already checked by the caller.
        var i = 2;
        if (i + 1 < parts.Length && parts[i] == "due")
        {
            if (!int.TryParse(parts[i + 1], NumberStyles.None, Inv, out due) || due > 1_000_000) return false;
            i += 2;
        }
        if (i < parts.Length && parts[i] == "tight")
        {
            tight = true;
            i++;
        }
        // Every word must have been used. "press 3 tight due 5" stops at index 3 of 5 and is
        // refused, as is a "due" without its number.
        return i == parts.Length;
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
