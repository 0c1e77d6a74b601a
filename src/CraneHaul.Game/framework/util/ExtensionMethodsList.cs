using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>
/// In-place reordering of lists. A bad argument is logged as an error and leaves the list as it was.
/// </summary>
public static class ExtensionMethodsList
{
    /// <summary>Exchanges two elements.</summary>
    public static void Swap<T>(this List<T>? _List, int _FirstIndex, int _SecondIndex)
    {
        if (_List == null)
        {
            Log.Error("Can't swap indexes, the list is null");
            return;
        }

        if (_FirstIndex >= _List.Count || _SecondIndex >= _List.Count)
        {
            Log.Error("Can't swap indexes, the list is out of range : " + Math.Max(_FirstIndex, _SecondIndex) + " > " + _List.Count);
            return;
        }

        // A negative index would make the list itself throw; report it the same way instead.
        if (_FirstIndex < 0 || _SecondIndex < 0)
        {
            Log.Error("Can't swap indexes, negative index : " + Math.Min(_FirstIndex, _SecondIndex));
            return;
        }

        T held = _List[_FirstIndex];
        _List[_FirstIndex] = _List[_SecondIndex];
        _List[_SecondIndex] = held;
    }

    /// <summary>
    /// Exchanges two ranges of elements. A range is given by its first index and the index just past it,
    /// so it holds (second index - first index) elements; all four indices must be below the count, which
    /// keeps the last element out of every range. The ranges may differ in length (the elements between
    /// them then move along) and may be given in either order, base before or after destination.
    /// Rejected, with an error and no change: a null list, an index at or past the count, a negative
    /// index, a range whose second index is below its first, and two ranges that overlap (an empty range
    /// strictly inside the other counts as overlapping). Two identical ranges are a no-op.
    /// The later range is replaced first, so removing it leaves the earlier range's indices valid.
    /// </summary>
    public static void SwapRange<T>(this List<T>? _List, int _BaseFirstIndex, int _BaseSecondIndex, int _DestFirstIndex, int _DestSecondIndex)
    {
        if (_List == null)
        {
            Log.Error("Can't swap index range, the list is null");
            return;
        }

        int largest = Math.Max(Math.Max(_BaseFirstIndex, _BaseSecondIndex), Math.Max(_DestFirstIndex, _DestSecondIndex));
        if (largest >= _List.Count)
        {
            Log.Error("Can't swap index range, the list is out of range : " + largest + " > " + _List.Count);
            return;
        }

        int smallest = Math.Min(Math.Min(_BaseFirstIndex, _BaseSecondIndex), Math.Min(_DestFirstIndex, _DestSecondIndex));
        if (smallest < 0)
        {
            Log.Error("Can't swap index range, negative index : " + smallest);
            return;
        }

        if (_BaseSecondIndex < _BaseFirstIndex)
        {
            Log.Error("Can't swap index range, the range ends before it starts : " + _BaseFirstIndex + " > " + _BaseSecondIndex);
            return;
        }

        if (_DestSecondIndex < _DestFirstIndex)
        {
            Log.Error("Can't swap index range, the range ends before it starts : " + _DestFirstIndex + " > " + _DestSecondIndex);
            return;
        }

        if (_BaseFirstIndex == _DestFirstIndex && _BaseSecondIndex == _DestSecondIndex)
        {
            return;
        }

        bool baseFirst = _BaseFirstIndex < _DestFirstIndex || (_BaseFirstIndex == _DestFirstIndex && _BaseSecondIndex < _DestSecondIndex);
        int earlyStart = baseFirst ? _BaseFirstIndex : _DestFirstIndex;
        int earlyEnd = baseFirst ? _BaseSecondIndex : _DestSecondIndex;
        int lateStart = baseFirst ? _DestFirstIndex : _BaseFirstIndex;
        int lateEnd = baseFirst ? _DestSecondIndex : _BaseSecondIndex;

        if (earlyEnd > lateStart)
        {
            Log.Error("Can't swap index range, the ranges overlap : " + lateStart + " < " + earlyEnd);
            return;
        }

        List<T> early = _List.GetRange(earlyStart, earlyEnd - earlyStart);
        List<T> late = _List.GetRange(lateStart, lateEnd - lateStart);

        _List.RemoveRange(lateStart, late.Count);
        _List.InsertRange(lateStart, early);
        _List.RemoveRange(earlyStart, early.Count);
        _List.InsertRange(earlyStart, late);
    }

    /// <summary>
    /// Swaps every position, in order, with a position drawn from the whole list by the shared random
    /// generator (the simple swap-with-any shuffle, so a seeded run repeats it).
    /// </summary>
    public static void Shuffle<T>(this List<T>? _List)
    {
        if (_List == null)
        {
            Log.Error("Can't shuffle, the list is null");
            return;
        }

        int count = _List.Count;
        for (int i = 0; i < count; i++)
        {
            _List.Swap(i, GameRandom.Range(0, count));
        }
    }

    /// <summary>
    /// Rotates the list: a positive offset k moves the last k elements to the front, a negative one moves
    /// the first k elements to the end, 0 changes nothing. The offset must be smaller than the count.
    /// </summary>
    public static void Shift<T>(this List<T>? _List, int _Offset)
    {
        if (_List == null)
        {
            Log.Error("Can't shift, the list is null");
            return;
        }

        // Widened so that the most negative offset has a magnitude too.
        long magnitude = Math.Abs((long)_Offset);
        if (magnitude >= _List.Count)
        {
            Log.Error("Can't shift, the list does not have enough elements");
            return;
        }

        int n = (int)magnitude;
        int start = _Offset >= 1 ? _List.Count - _Offset : 0;
        List<T> moved = _List.GetRange(start, n);
        _List.RemoveRange(start, n);
        _List.InsertRange(_Offset > 0 ? 0 : _List.Count, moved);
    }
}
