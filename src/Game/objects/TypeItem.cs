/*
 * Tags an item's kind with explicit numbers; an unset field reads as Heath, the zero value.
 */
namespace Knight;

public enum TypeItem { Heath = 0, Gold = 1, Gem = 2, Star = 3 }
