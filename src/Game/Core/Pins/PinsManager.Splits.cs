/*
 * Supplies the table that decides which standing pins count as a split. The manager's Awake stores
 * the list from InstantiateSplits in splitList, and CheckIfSplit compares each array element by
 * element with the ascending standing pin numbers. An array must therefore be ascending, and it
 * takes effect only when InstantiateSplits lists it too. Each read builds a new list around the
 * same shared arrays, so writing to an element changes that leave for every holder.
 */
namespace Tenpin.Core;

public partial class PinsManager
{
    /// <summary>The split leaves by name: standing pin numbers, ascending.</summary>
    public static class listOfSplits
    {
        /// <summary>
        /// Pin 1 is in none of these arrays: CheckIfSplit returns false before its search when the
        /// head pin stands.
        /// </summary>
        public static readonly int[] babySplit1 = { 2, 7 };
        /// <summary>
        /// Mirrors babySplit1 across the lane's centre, which swaps 2 with 3, 4 with 6, 7 with 10
        /// and 8 with 9. The comparison knows no mirroring, so both sides need an array.
        /// </summary>
        public static readonly int[] babySplit2 = { 3, 10 };
        public static readonly int[] babySplit3 = { 2, 9 };
        public static readonly int[] babySplit4 = { 3, 7 };
        public static readonly int[] babySplit5 = { 3, 8 };
        public static readonly int[] babySplit6 = { 2, 10 };
        public static readonly int[] bedPosts = { 7, 10 };
        public static readonly int[] bigFour = { 4, 6, 7, 10 };
        public static readonly int[] bigFive = { 3, 4, 6, 7, 10 };
        public static readonly int[] bigFive2 = { 2, 4, 6, 7, 10 };
        public static readonly int[] bigSix = { 2, 4, 6, 7, 8, 10 };
        public static readonly int[] bigSix2 = { 3, 4, 6, 7, 9, 10 };
        public static readonly int[] cincinnati = { 7, 9 };
        public static readonly int[] cincinnati2 = { 8, 10 };
        public static readonly int[] cincinnati3 = { 4, 6 };
        public static readonly int[] cockedHat = { 2, 7, 10 };
        public static readonly int[] cockedHat2 = { 3, 7, 10 };
        public static readonly int[] greekChurch = { 4, 6, 7, 9, 10 };
        public static readonly int[] greekChurch2 = { 4, 6, 7, 8, 10 };
        public static readonly int[] lily = { 5, 7, 10 };
        /// <summary>
        /// Neighbours within one row match only as a pair: with 7, 8 and 9 standing, no array is
        /// equal and the result is false.
        /// </summary>
        public static readonly int[] sideBySide = { 2, 3 };
        public static readonly int[] sideBySide2 = { 4, 5 };
        public static readonly int[] sideBySide3 = { 5, 6 };
        public static readonly int[] sideBySide4 = { 7, 8 };
        public static readonly int[] sideBySide5 = { 8, 9 };
        public static readonly int[] sideBySide6 = { 9, 10 };
        public static readonly int[] sourApple = { 5, 7 };
        public static readonly int[] sourApple2 = { 5, 10 };
        public static readonly int[] sourApple3 = { 2, 6 };
        public static readonly int[] sourApple4 = { 3, 4 };
        public static readonly int[] sourApple5 = { 4, 9 };
        public static readonly int[] sourApple6 = { 6, 8 };
        public static readonly int[] split1 = { 4, 10 };
        public static readonly int[] split2 = { 6, 7 };
        public static readonly int[] split3 = { 6, 7, 10 };
        public static readonly int[] split4 = { 4, 7, 10 };
        /// <summary>
        /// Contains all of bigFour, but arrays of six and four numbers are never equal, so list
        /// order cannot change the result.
        /// </summary>
        public static readonly int[] spreadEagle = { 2, 3, 4, 6, 7, 10 };

        /// <summary>A new list of every leave, in the order above.</summary>
        public static List<int[]> InstantiateSplits => new()
        {
            babySplit1, babySplit2, babySplit3, babySplit4, babySplit5, babySplit6, bedPosts,
            bigFour, bigFive, bigFive2, bigSix, bigSix2, cincinnati, cincinnati2, cincinnati3,
            cockedHat, cockedHat2, greekChurch, greekChurch2, lily,
            sideBySide, sideBySide2, sideBySide3, sideBySide4, sideBySide5, sideBySide6,
            sourApple, sourApple2, sourApple3, sourApple4, sourApple5, sourApple6,
            split1, split2, split3, split4, spreadEagle,
        };
    }
}
