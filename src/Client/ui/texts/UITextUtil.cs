using System.Globalization;
using Engine;

/// <summary>
/// Formats a number into a format text through its tag "{d}" (and "{h}", "{m}", "{s}" for count-downs), every
/// occurrence of each. Numbers and dates are written in the invariant culture; dates in the device's time zone.
/// </summary>
public static class UITextUtil
{
    public static readonly float KB = 1000f, MB = 1000000f, GB = 1000000000f;

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Groups of three integer digits with "," and exactly digit decimals, rounded half away from zero.</summary>
    public static string FloatNumberFormatThousands(string fmt, double num, int digit)
    {
        var d = Math.Min(Digits(digit), 28);
        // The platform's own "N" rounds an exact half to even; as a decimal the half goes away from zero.
        var text = double.IsFinite(num) && Math.Abs(num) < 7.9e27
            ? Math.Round((decimal)num, d, MidpointRounding.AwayFromZero).ToString("N" + d, Invariant)
            : num.ToString("N" + d, Invariant);
        return Fill(fmt, text);
    }

    /// <summary>Groups of three digits with ","; 0 is "0".</summary>
    public static string NumberFormatThousands(string fmt, int num) => Fill(fmt, num.ToString("#,##0", Invariant));

    /// <summary>
    /// Below a thousand the whole number (halves to even); from there on the number of thousands, millions or thousand
    /// millions, cut (or with bRound rounded) to digit decimals, followed by K, M or G (lower case unless bUpper).
    /// </summary>
    public static string NumberFormatMemCapacity(string fmt, double num, int digit, bool bRound, bool bUpper)
    {
        var (divisor, unit) = num >= GB ? (GB, "G") : num >= MB ? (MB, "M") : num >= KB ? (KB, "K") : (0f, "");
        if (unit.Length == 0) return Fill(fmt, Math.Round(num, MidpointRounding.ToEven).ToString("F0", Invariant));
        var scaled = num / divisor;
        var figures = bRound ? scaled.ToString("F" + Digits(digit), Invariant) : KeepFiguresDigit(scaled, digit);
        return Fill(fmt, figures + (bUpper ? unit : unit.ToLowerInvariant()));
    }

    public static string NormalStringFormat(string fmt, double num, int digit) => Fill(fmt, KeepFiguresDigit(num, digit));

    /// <summary>The moment timet seconds after 1970-01-01 00:00 UTC, in the device's local time, as "MMM dd, HH:mm:ss".</summary>
    public static string TimeShowFormat(string fmt, double timet)
    {
        DateTimeOffset local;
        try { local = TimeZoneInfo.ConvertTime(DateTimeOffset.UnixEpoch.AddSeconds(timet), TimeZoneInfo.Local); }
        catch (ArgumentException)
        {
            EngineLog.Error($"[UITextUtil.TimeShowFormat] {timet} seconds from 1970 is no date");
            return fmt ?? "";
        }
        return Fill(fmt, local.ToString("MMM dd, HH:mm:ss", Invariant));
    }

    /// <summary>
    /// Days, hours, minutes and seconds of num seconds; hours, minutes and seconds get two digits. With no days, the
    /// part of the format from "{d}" up to "{h}" goes; at 0 or less every tag is "0".
    /// </summary>
    public static string TimeCountDownFormat(string fmt, long num)
    {
        fmt ??= "";
        if (num <= 0) return fmt.Replace("{d}", "0").Replace("{h}", "0").Replace("{m}", "0").Replace("{s}", "0");
        var days = num / 86400;
        var rest = num % 86400;
        var hours = rest / 3600;
        rest %= 3600;
        var minutes = rest / 60;
        var seconds = rest % 60;
        if (days == 0)
        {
            int d = fmt.IndexOf("{d}", StringComparison.Ordinal), h = fmt.IndexOf("{h}", StringComparison.Ordinal);
            if (d >= 0 && h > d) fmt = fmt.Remove(d, h - d);
        }
        return fmt.Replace("{d}", days.ToString(Invariant))
            .Replace("{h}", hours.ToString("00", Invariant))
            .Replace("{m}", minutes.ToString("00", Invariant))
            .Replace("{s}", seconds.ToString("00", Invariant));
    }

    /// <summary>
    /// The number's decimal text (up to 15 significant figures, never with an exponent) cut after digit characters past
    /// the point, unrounded; 0 or less keeps the integer part alone.
    /// </summary>
    public static string KeepFiguresDigit(double num, int digit)
    {
        var text = FixedPoint(num.ToString("G15", Invariant));
        var point = text.IndexOf('.');
        if (point < 0) return text;
        if (digit <= 0) return text[..point];
        return text[..Math.Min(text.Length, point + 1 + digit)];
    }

    /// <summary>A general number text with its exponent written out: "1.5E+15" is "1500000000000000", "1E-05" is "0.00001".</summary>
    static string FixedPoint(string general)
    {
        var e = general.IndexOf('E');
        if (e < 0) return general;
        var exponent = int.Parse(general.AsSpan(e + 1), NumberStyles.AllowLeadingSign, Invariant);
        var sign = general[0] == '-' ? "-" : "";
        var mantissa = general[sign.Length..e];
        var point = mantissa.IndexOf('.');
        var digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        // Where the point stands among the digits once the exponent is applied.
        var at = (point < 0 ? mantissa.Length : point) + exponent;
        if (at <= 0) return sign + "0." + new string('0', -at) + digits;
        if (at >= digits.Length) return sign + digits + new string('0', at - digits.Length);
        return sign + digits[..at] + "." + digits[at..];
    }

    static string Fill(string fmt, string value) => (fmt ?? "").Replace("{d}", value);

    // A negative count of decimals is no number format.
    static int Digits(int digit) => Math.Clamp(digit, 0, 99);
}
