using System.Globalization;
using System.Runtime.CompilerServices;
using Quillbrook.Engine;

namespace Quillbrook.Data;

/// One key of the saved progress: which slot of the preference store it uses, which field of the
/// progress store it holds, its default, when it is read and when it is written. The progress
/// store reads and writes every key through this, so a key is spelt in one place.
public sealed class SavedKey
{
    public enum Slot { Int, Flag, Float, Text }

    /// When the key is read: in the first part of the load, after the daily refresh, only when a
    /// board is waiting to be restored, or never.
    public enum ReadAt { Load, AfterDailyRefresh, WithBoard, Never }

    [Flags]
    public enum Written
    {
        Never = 0,
        /// By every batch save.
        Batch = 1,
        /// By the game part of the batch save: the field for a suspended game, the default for an ended one.
        GamePart = 2,
        /// By an operation of its own, at once.
        AtOnce = 4,
    }

    public delegate ref int IntField(GameDataManager d);
    public delegate ref float FloatField(GameDataManager d);
    public delegate ref bool FlagField(GameDataManager d);

    public string Key { get; }
    public Slot Type { get; }
    /// The field it holds, as declared on the progress store.
    public string Field { get; }
    public ReadAt Read { get; }
    public Written When { get; }
    /// What the game can produce; a stored number outside reads as the default.
    public double Min { get; private init; } = double.NegativeInfinity;
    public double Max { get; private init; } = double.PositiveInfinity;
    /// Read and written by the board snapshot operations, not by the loops over the declaration.
    public bool Board { get; private init; }
    /// An ended game writes the default but leaves the field as it is ("GAMINGTIME").
    public bool KeepsFieldWhenEnded { get; private init; }

    IntField? _int;
    FloatField? _float;
    FlagField? _flag;
    int _intDefault;
    Func<GameDataManager, float>? _floatDefault;
    string _textDefault = "";
    Func<GameDataManager, string>? _toText;
    Action<GameDataManager, string>? _fromText;

    SavedKey(string key, Slot type, string field, ReadAt read, Written when)
    {
        Key = key;
        Type = type;
        Field = field;
        Read = read;
        When = when;
    }

    // "d => ref d.m_Money" names the field m_Money
    static string FieldName(string lambda) => lambda[(lambda.LastIndexOf('.') + 1)..].Trim();

    public static SavedKey Int(string key, IntField field, int def, ReadAt read, Written when, int min = int.MinValue, int max = int.MaxValue,
        [CallerArgumentExpression(nameof(field))] string fieldText = "") =>
        new(key, Slot.Int, FieldName(fieldText), read, when) { _int = field, _intDefault = def, Min = min, Max = max };

    public static SavedKey Flag(string key, FlagField field, bool def, ReadAt read, Written when,
        [CallerArgumentExpression(nameof(field))] string fieldText = "") =>
        new(key, Slot.Flag, FieldName(fieldText), read, when) { _flag = field, _intDefault = def ? 1 : 0 };

    public static SavedKey Float(string key, FloatField field, Func<GameDataManager, float> def, ReadAt read, Written when, float min, float max,
        bool keepsFieldWhenEnded = false, [CallerArgumentExpression(nameof(field))] string fieldText = "") =>
        new(key, Slot.Float, FieldName(fieldText), read, when)
        {
            _float = field, _floatDefault = def, Min = min, Max = max, KeepsFieldWhenEnded = keepsFieldWhenEnded,
        };

    public static SavedKey Text(string key, string field, string def, ReadAt read, Written when,
        Func<GameDataManager, string> toText, Action<GameDataManager, string> fromText) =>
        new(key, Slot.Text, field, read, when) { _textDefault = def, _toText = toText, _fromText = fromText };

    /// A key of the board snapshot; its format lives with the snapshot operations.
    public static SavedKey BoardText(string key, string field) =>
        new(key, Slot.Text, field, ReadAt.WithBoard, Written.GamePart) { Board = true };

    /// Reads the stored value into the field; absent or unusable, the field takes the default.
    public void Load(GameDataManager d, PreferenceStore p)
    {
        switch (Type)
        {
            case Slot.Int:
                _int!(d) = Checked(p.GetInt(Key, _intDefault), _intDefault);
                break;
            case Slot.Flag:
                _flag!(d) = p.GetInt(Key, _intDefault) == 1;
                break;
            case Slot.Float:
                var def = _floatDefault!(d);
                _float!(d) = Checked(p.GetFloat(Key, def), def);
                break;
            default:
                _fromText!(d, p.GetString(Key, _textDefault));
                break;
        }
    }

    // a hand-edited or damaged number ("NaN", 1e30) would stop the board or end the game at once
    T Checked<T>(T value, T def) where T : IConvertible
    {
        var v = value.ToDouble(CultureInfo.InvariantCulture);
        if (double.IsFinite(v) && v >= Min && v <= Max) return value;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"GameDataManager: stored {Key} {value} is outside what the game can have ({Min} to {Max}); the default {def} is used"));
        return def;
    }

    /// Puts the field's value in the store (in memory until the store is saved).
    public void Write(GameDataManager d, PreferenceStore p)
    {
        switch (Type)
        {
            case Slot.Int: p.SetInt(Key, _int!(d)); break;
            case Slot.Flag: p.SetInt(Key, _flag!(d) ? 1 : 0); break;
            case Slot.Float: p.SetFloat(Key, _float!(d)); break;
            default: p.SetString(Key, _toText!(d)); break;
        }
    }

    /// The game part of an ended game: the field goes back to the default, which is written.
    public void WriteEnded(GameDataManager d, PreferenceStore p)
    {
        switch (Type)
        {
            case Slot.Int: _int!(d) = _intDefault; break;
            case Slot.Flag: _flag!(d) = _intDefault == 1; break;
            case Slot.Float:
                var def = _floatDefault!(d);
                if (KeepsFieldWhenEnded) { p.SetFloat(Key, def); return; }
                _float!(d) = def;
                break;
            default: _fromText!(d, _textDefault); break;
        }
        Write(d, p);
    }

    public override string ToString() => Key;
}
