namespace Garnish.Server.Operators;

/// <summary>One line of the audit log: who did what to which target, from where.</summary>
internal sealed record AuditEntry(string Id, long AtMs, string Operator, string Action, string Target, string Detail, string Address);
