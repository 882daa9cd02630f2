namespace Mirel;

/// <summary>One recorded action and its count, carried for callers of <see cref="MActionRecords"/>.</summary>
public sealed record ActionRecordArg(Enum Type, string? SubType, int RecordCount);
