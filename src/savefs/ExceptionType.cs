/*
 * Numbers the ways an operation of the store can fail, in bands of a hundred by subject, so that a
 * caller who catches a SaveFSException can branch on its code.
 */
namespace SaveFS;

/// <summary>The code of a <see cref="SaveFSException"/>.</summary>
public enum ExceptionType
{
    UnknownFileFormat = 100,
    FileIsNotEmpty = 101,
    UnableToAllocateBlockGroup = 102,
    InvalidHead = 103,

    InternalError = 200,
    InvalidOperation = 201,
    InconsistantDataValue = 202,
    UnsaveChangesMade = 203,

    NotEnoughBits = 300,
    BlockGroupNotTheSame = 301,
    InvalidBlockGroup = 302,
    WrongBit = 303,
    BitmapMessedUp = 304,
    BlockIndexOutOfRange = 305,
    InvalidBlockOffset = 306,

    InvalidFileStream = 400,
    FileTooLarge = 401,
    NotAllocated = 402,
    FileNotFound = 403,
    FileAlreadyExists = 404,
    FileAlreadyOpened = 405,
    MissingTransaction = 408,
    TransactionAlreadySet = 409,
    UnableToAllocateMoreSpaces = 410,
    /// <summary>
    /// Shares the value 410 with the member above, so the two compare equal, a switch cannot have a
    /// case for each, and the name printed for 410 may be either one.
    /// </summary>
    UnableToDeleteFile = UnableToAllocateMoreSpaces,

    InvalidInode = 500,
    UnableToAllocateInode = 501,

    InvalidDirectory = 600,
    InvalidNameOrPath = 601,
    DirectoryNotFound = 602,
    DirectoryAlreadyExists = 603,
    DirectoryAlreadyDisposed = 604,
    DirectoryAlreadyDeleted = 605,

    TransactionAlreadyDisposed = 700,
    TransactionIsAlreadyCommiting = 701,
    TransactionMismatch = 702,

    InvalidBuffer = 800,
    BufferIsOccupied = 801,
    BufferCannotBeOccupied = 802,
    UnableToRentBuffer = 803,
}
