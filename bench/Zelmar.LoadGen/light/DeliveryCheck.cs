namespace Zelmar.LoadGen.Light;

/// <summary>
/// What one receiver knows of one sender in the current room. Every message a device sends in a room
/// has the next number of that device; its seat stream carries the number and the digest of every
/// message sent since its previous stream (and its creation carries the number that opens the count).
/// So at each stream the receiver knows how many messages should have come in between and in what
/// order: fewer is a loss (unless the next window brings it late), more or another digest is a
/// message out of order.
/// </summary>
internal struct SenderWindow
{
    public bool Open;
    public int Last;
    public int Count;
    public int Digest;
    public int Owed;

    public void Start(int number)
    {
        Open = true;
        Last = number;
        Count = 0;
        Digest = 0;
        Owed = 0;
    }

    /// <summary>A call arrived: its number as the order of arrival predicts it.</summary>
    public int Add(int identity)
    {
        Count++;
        Digest = WireTemplates.Fold(Digest, identity);
        return Last + Count;
    }

    /// <summary>A stream closes the window; returns how many deliveries arrived out of order.</summary>
    public int Close(int number, int digest)
    {
        var reordered = 0;
        var between = number - Last - 1;
        if (Count == between)
        {
            if (Digest != digest)
                reordered = 1;
        }
        else if (Count < between)
        {
            Owed += between - Count;
        }
        else
        {
            var surplus = Count - between;
            reordered = surplus;
            Owed = Math.Max(0, Owed - surplus);
        }
        Last = number;
        Count = 0;
        Digest = 0;
        return reordered;
    }
}
