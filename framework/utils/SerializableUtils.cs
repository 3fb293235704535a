using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;

namespace Template.Scripts.Utils;

/// <summary>Plain value records of vectors and rotations that a serialiser can store field by field.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The stored field names x, y, z, w are part of the saved form.")]
public static class SerializableUtils
{
    /// <summary>A 3-vector as three stored floats.</summary>
    [Serializable]
    public struct SerializableVector3(float rX, float rY, float rZ) : IEquatable<SerializableVector3>
    {
        public float x = rX;
        public float y = rY;
        public float z = rZ;

        /// <summary>"[x, y, z]" with each component in its general form in the current culture.</summary>
        public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "[{0}, {1}, {2}]", x, y, z);

        public readonly bool Equals(SerializableVector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

        public override readonly bool Equals(object? obj) => obj is SerializableVector3 other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

        public static bool operator ==(SerializableVector3 left, SerializableVector3 right) => left.Equals(right);

        public static bool operator !=(SerializableVector3 left, SerializableVector3 right) => !left.Equals(right);

        public static implicit operator Vector3(SerializableVector3 value) => new(value.x, value.y, value.z);

        public static implicit operator SerializableVector3(Vector3 value) => new(value.X, value.Y, value.Z);
    }

    /// <summary>A rotation quaternion as four stored floats.</summary>
    [Serializable]
    public struct SerializableQuaternion(float rX, float rY, float rZ, float rW) : IEquatable<SerializableQuaternion>
    {
        public float x = rX;
        public float y = rY;
        public float z = rZ;
        public float w = rW;

        /// <summary>"[x, y, z, w]" with each component in its general form in the current culture.</summary>
        public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "[{0}, {1}, {2}, {3}]", x, y, z, w);

        public readonly bool Equals(SerializableQuaternion other) =>
            x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

        public override readonly bool Equals(object? obj) => obj is SerializableQuaternion other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

        public static bool operator ==(SerializableQuaternion left, SerializableQuaternion right) => left.Equals(right);

        public static bool operator !=(SerializableQuaternion left, SerializableQuaternion right) => !left.Equals(right);

        public static implicit operator Quaternion(SerializableQuaternion value) => new(value.x, value.y, value.z, value.w);

        public static implicit operator SerializableQuaternion(Quaternion value) => new(value.X, value.Y, value.Z, value.W);
    }
}
