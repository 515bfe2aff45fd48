using System.Collections;

namespace Lumaris.Framework;

/// <summary>
/// Fixed-capacity ring: adding to a full buffer overwrites the oldest element. Enumerates oldest
/// first. Not thread-safe.
/// </summary>
public class CircularBuffer<T> : IEnumerable<T>
{
    private readonly T[] data;
    private readonly int capacity;
    private bool loop;
    private int index;

    public CircularBuffer(int capacity)
    {
        if (capacity <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "Capacity must be greater than 0");
        }

        this.capacity = capacity;
        data = new T[capacity];
    }

    public int Capacity => capacity;

    /// <summary>True once the write position has wrapped: the buffer is full.</summary>
    public bool IsFull => loop;

    /// <summary>Next write position in storage.</summary>
    public int WriteIndex => index;

    public int Count => loop ? capacity : index;

    /// <summary>Storage position of the oldest element.</summary>
    public int FirstElementIndex => loop ? index : 0;

    public void Add(T element)
    {
        data[index] = element;
        index++;
        if (index == capacity)
        {
            index = 0;
            loop = true;
        }
    }

    private T At(int logicalPosition) => data[(logicalPosition + FirstElementIndex) % capacity];

    public IEnumerator<T> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Elements at logical positions start to end - 1, oldest first, read when enumerated.</summary>
    public IEnumerable<T> GetInterval(int start, int end)
    {
        if (start < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(start));
        }

        if (end > Count)
        {
            throw new ArgumentOutOfRangeException(nameof(end));
        }

        if (end < start)
        {
            throw new ArgumentException("end must have greater index than start");
        }

        return GetIntervalLazy(start, end);
    }

    /// <summary><see cref="GetInterval"/> without the argument checks.</summary>
    public IEnumerable<T> GetIntervalLazy(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            yield return At(i);
        }
    }

    private sealed class Enumerator : IEnumerator<T>
    {
        private readonly CircularBuffer<T> buffer;
        private int position = -1;

        public Enumerator(CircularBuffer<T> buffer)
        {
            this.buffer = buffer;
        }

        public T Current => buffer.At(position);

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            position++;
            return position < buffer.Count;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }
}
