namespace DinoHatchery.Services;

/// <summary>
/// A query of one collection ordered on one field. Documents without the field are left out.
/// <see cref="StartAt"/> skips documents before the value in the query's order (descending: the
/// first whose field is at most the value); <see cref="AtLeast"/> keeps fields >= the value;
/// <see cref="Limit"/> caps the count. Ties on the field are broken by document id, in the
/// query's direction.
/// </summary>
public sealed record CloudQuery(string OrderBy, bool Descending = true)
{
    public object? StartAt { get; init; }
    public bool HasStartAt { get; init; }
    public object? AtLeast { get; init; }
    public bool HasAtLeast { get; init; }
    public int? Limit { get; init; }

    public static CloudQuery Desc(string field) => new(field, true);
    public static CloudQuery Asc(string field) => new(field, false);

    public CloudQuery StartingAt(object? value) => this with { StartAt = Norm(value), HasStartAt = true };
    public CloudQuery WhereAtLeast(object? value) => this with { AtLeast = Norm(value), HasAtLeast = true };
    public CloudQuery Take(int limit) =>
        limit < 0 ? throw new CloudException(CloudErrorCode.InvalidArgument, "a query limit is negative") : this with { Limit = limit };

    private static object? Norm(object? v) => v switch
    {
        int i => (long)i,
        float f => (double)f,
        _ => v,
    };

    /// <summary>The documents the query selects, in its order. Every back-end that does not run queries itself uses this.</summary>
    public IReadOnlyList<StoredDocument> Run(IEnumerable<StoredDocument> documents)
    {
        if (string.IsNullOrEmpty(OrderBy)) throw new CloudException(CloudErrorCode.InvalidArgument, "a query needs a field to order by");
        var selected = new List<(StoredDocument Doc, object? Value)>();
        foreach (var d in documents)
        {
            if (!d.Fields.TryGetValue(OrderBy, out var v)) continue;
            if (HasAtLeast && (CloudValues.KindRank(v) != CloudValues.KindRank(AtLeast) || CloudValues.Compare(v, AtLeast) < 0)) continue;
            if (HasStartAt && (Descending ? CloudValues.Compare(v, StartAt) > 0 : CloudValues.Compare(v, StartAt) < 0)) continue;
            selected.Add((d, v));
        }
        selected.Sort((a, b) =>
        {
            int c = CloudValues.Compare(a.Value, b.Value);
            if (c == 0) c = string.CompareOrdinal(a.Doc.Id, b.Doc.Id);
            return Descending ? -c : c;
        });
        int take = Limit is int l ? Math.Min(l, selected.Count) : selected.Count;
        var result = new List<StoredDocument>(take);
        for (int i = 0; i < take; i++) result.Add(selected[i].Doc);
        return result;
    }
}
