using System.Data.Common;

namespace Server.Storage;

internal static class DbCommandExtensions
{
    /// <summary>Adds a parameter through the provider's own factory, for code that both stores share.</summary>
    public static void AddParameter(this DbCommand command, string name, object value)
    {
        ArgumentNullException.ThrowIfNull(command);
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
