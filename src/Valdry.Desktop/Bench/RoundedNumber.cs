using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Valdry.Desktop.Bench;

/// <summary>Writes figures to three decimals: the clock's noise is far above that.</summary>
internal sealed class RoundedNumber : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetDouble();

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
        writer.WriteRawValue(Math.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture));
}
