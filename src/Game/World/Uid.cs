/*
 * Wraps an int as an entity id whose equality, hash and text come from that int; conversions both
 * ways are explicit, so an id and a number don't mix unnoticed.
 */
using System.Globalization;

namespace Inkguard.Game.World;

/// <summary>An entity id: one integer, equal when the integers are equal.</summary>
public readonly struct Uid : IEquatable<Uid>
{
    /// <summary>
    /// UidGenerator counts from 0, so -1 stays apart; default(Uid) holds 0 and is not Empty.
    /// </summary>
    public static readonly Uid Empty = new(-1);

    private readonly int _value;

    public Uid(int value) => _value = value;

    public static explicit operator int(Uid uid) => uid._value;
    public static explicit operator Uid(int value) => new(value);

    public bool Equals(Uid other) => _value == other._value;
    public override bool Equals(object? obj) => obj is Uid other && Equals(other);
    public override int GetHashCode() => _value;
    public static bool operator ==(Uid left, Uid right) => left.Equals(right);
    public static bool operator !=(Uid left, Uid right) => !left.Equals(right);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Uid #{_value}");
}
