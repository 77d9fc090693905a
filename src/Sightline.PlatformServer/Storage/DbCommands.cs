using System.Data.Common;

namespace Sightline.PlatformServer.Storage;

/// <summary>Small helpers for the provider-neutral ADO.NET calls every store makes.</summary>
public static class DbCommands
{
    /// <summary>A command on the connection, in the transaction when one is given.</summary>
    public static DbCommand Command(this DbConnection connection, DbTransaction? transaction, string sql)
    {
        DbCommand cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>Adds a parameter (named "@name" in the SQL, which both engines read) and returns it for reuse.</summary>
    public static DbParameter AddParameter(this DbCommand command, string name, object? value)
    {
        DbParameter p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        command.Parameters.Add(p);
        return p;
    }
}
