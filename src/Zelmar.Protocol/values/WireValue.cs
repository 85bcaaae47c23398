using System.Globalization;
using System.Numerics;
using MessagePack;

namespace Zelmar.Protocol;

/// <summary>
/// One typed value: a 32-bit int, a 32-bit float, a bool, a string, or (in streams) three floats.
/// On the wire each is MessagePack's own type (an integer, a float32, a bool, a str, an array of three
/// float32), so nothing is converted on the way: an int never arrives as a float.
/// </summary>
[MessagePackFormatter(typeof(WireValueFormatter))]
public readonly struct WireValue : IEquatable<WireValue>
{
    private readonly int _int;
    private readonly Vector3 _vector;
    private readonly string? _string;

    private WireValue(WireKind kind, int i = 0, Vector3 v = default, string? s = null)
    {
        Kind = kind;
        _int = i;
        _vector = v;
        _string = s;
    }

    public WireKind Kind { get; }

    public static WireValue Of(int value) => new(WireKind.Int, i: value);
    public static WireValue Of(float value) => new(WireKind.Float, v: new Vector3(value, 0, 0));
    public static WireValue Of(bool value) => new(WireKind.Bool, i: value ? 1 : 0);
    public static WireValue Of(string value) => new(WireKind.String, s: value ?? throw new ArgumentNullException(nameof(value)));
    public static WireValue Of(Vector3 value) => new(WireKind.Vector3, v: value);

    public int AsInt => Kind == WireKind.Int ? _int : throw WrongKind(WireKind.Int);
    public float AsFloat => Kind == WireKind.Float ? _vector.X : throw WrongKind(WireKind.Float);
    public bool AsBool => Kind == WireKind.Bool ? _int != 0 : throw WrongKind(WireKind.Bool);
    public string AsString => Kind == WireKind.String ? _string! : throw WrongKind(WireKind.String);
    public Vector3 AsVector3 => Kind == WireKind.Vector3 ? _vector : throw WrongKind(WireKind.Vector3);

    /// <summary>The value boxed as the CLR type of its kind (int, float, bool, string, Vector3).</summary>
    public object ToObject() => Kind switch
    {
        WireKind.Int => _int,
        WireKind.Float => _vector.X,
        WireKind.Bool => _int != 0,
        WireKind.String => _string!,
        _ => _vector,
    };

    /// <summary>The value of a boxed int, float, bool, string or Vector3; anything else has no wire form.</summary>
    public static bool TryFrom(object? value, out WireValue wire)
    {
        switch (value)
        {
            case int i: wire = Of(i); return true;
            case float f: wire = Of(f); return true;
            case bool b: wire = Of(b); return true;
            case string s: wire = Of(s); return true;
            case Vector3 v: wire = Of(v); return true;
            default: wire = default; return false;
        }
    }

    public bool Equals(WireValue other) =>
        Kind == other.Kind && Kind switch
        {
            WireKind.Int or WireKind.Bool => _int == other._int,
            WireKind.Float => _vector.X.Equals(other._vector.X),
            WireKind.String => string.Equals(_string, other._string, StringComparison.Ordinal),
            _ => _vector.Equals(other._vector),
        };

    public override bool Equals(object? obj) => obj is WireValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _vector, _string);

    public static bool operator ==(WireValue a, WireValue b) => a.Equals(b);
    public static bool operator !=(WireValue a, WireValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        WireKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        WireKind.Float => _vector.X.ToString("R", CultureInfo.InvariantCulture) + "f",
        WireKind.Bool => _int != 0 ? "true" : "false",
        WireKind.String => "\"" + _string + "\"",
        _ => _vector.ToString(),
    };

    private InvalidOperationException WrongKind(WireKind wanted) => new($"the value is {Kind}, not {wanted}");
}
