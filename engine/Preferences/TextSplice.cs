namespace Spherefront.Engine;

/// <summary>
/// One edit of a text: <see cref="Removed"/> characters at <see cref="Offset"/> replaced by <see cref="Inserted"/>.
/// A changed value is saved as the splices that turn the saved text into the new one, so a queue that
/// gained an entry at its end, or lost one at its start, costs the bytes of that entry, not of the queue.
/// </summary>
internal readonly record struct TextSplice(int Offset, int Removed, string Inserted)
{
    // Below this a second splice cannot pay for itself.
    const int MIN_SHIFT_SEARCH = 256;
    const int PROBE_LENGTH = 64;

    public string ApplyTo(string text) => string.Concat(text.AsSpan(0, Offset), Inserted, text.AsSpan(Offset + Removed));

    public void ApplyTo(System.Text.StringBuilder text) => text.Remove(Offset, Removed).Insert(Offset, Inserted);

    /// <summary>
    /// Splices, applied in order, that turn <paramref name="before"/> into <paramref name="after"/>: one for a change
    /// in one place; two when the text lost a piece near its start and changed near its end (a queue that
    /// sent its oldest entry and took a new one). Never splits a surrogate pair.
    /// </summary>
    public static List<TextSplice> Between(string before, string after)
    {
        var splices = new List<TextSplice>(2);
        if (string.Equals(before, after, StringComparison.Ordinal)) return splices;
        int prefix = CommonPrefix(before, after, 0, 0);
        int suffix = CommonSuffix(before, after, prefix);
        int inserted = after.Length - prefix - suffix;
        if (inserted >= MIN_SHIFT_SEARCH && TryShift(before, after, prefix) is { } pair && pair.Cost < inserted)
        {
            splices.Add(pair.Head);
            splices.Add(pair.Tail);
        }
        else
        {
            splices.Add(new TextSplice(prefix, before.Length - prefix - suffix, after.Substring(prefix, inserted)));
        }
        return splices;
    }

    /// <summary>The head-removal-and-tail-change pair, when the text after the common start reappears further on in <paramref name="before"/>.</summary>
    static (TextSplice Head, TextSplice Tail, int Cost)? TryShift(string before, string after, int prefix)
    {
        if (after.Length - prefix < PROBE_LENGTH || prefix + 1 >= before.Length) return null;
        int found = before.AsSpan(prefix + 1).IndexOf(after.AsSpan(prefix, PROBE_LENGTH), StringComparison.Ordinal);
        if (found < 0) return null;
        int removed = found + 1;
        // From here on before is compared as the head splice leaves it: without its removed piece.
        int kept = prefix + CommonPrefix(before, after, prefix + removed, prefix);
        int suffix = CommonSuffix(before.AsSpan(kept + removed), after.AsSpan(kept));
        var tail = new TextSplice(kept, before.Length - removed - kept - suffix, after.Substring(kept, after.Length - kept - suffix));
        // A splice record costs a few bytes beside its text.
        return (new TextSplice(prefix, removed, ""), tail, tail.Inserted.Length + 16);
    }

    /// <summary>Characters equal from <paramref name="a"/>[<paramref name="aStart"/>] and <paramref name="b"/>[<paramref name="bStart"/>] on, not ending inside a surrogate pair.</summary>
    static int CommonPrefix(string a, string b, int aStart, int bStart)
    {
        int n = a.AsSpan(aStart).CommonPrefixLength(b.AsSpan(bStart));
        if (n > 0 && char.IsHighSurrogate(a[aStart + n - 1])) n--;
        return n;
    }

    static int CommonSuffix(string a, string b, int prefix) => CommonSuffix(a.AsSpan(prefix), b.AsSpan(prefix));

    /// <summary>Characters equal at the ends of both, not starting inside a surrogate pair; compared in blocks, so a long equal tail costs little.</summary>
    static int CommonSuffix(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        const int BLOCK = 1024;
        int max = Math.Min(a.Length, b.Length);
        int n = 0;
        while (n + BLOCK <= max && a.Slice(a.Length - n - BLOCK, BLOCK).SequenceEqual(b.Slice(b.Length - n - BLOCK, BLOCK))) n += BLOCK;
        while (n < max && a[a.Length - 1 - n] == b[b.Length - 1 - n]) n++;
        if (n > 0 && char.IsLowSurrogate(a[a.Length - n])) n--;
        return n;
    }
}
