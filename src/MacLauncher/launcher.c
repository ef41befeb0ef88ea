/* The macOS bundle's launcher: starts the build that Contents/MacOS/current names, from versions/N beside it,
   with the same arguments; that build applies staged updates and goes back from failed ones. It is built on
   Linux without the macOS SDK (scripts/package), so the few libSystem calls it makes are declared here. */
typedef unsigned long size_t;
typedef long ssize_t;

int _NSGetExecutablePath(char *buffer, unsigned int *size);
#ifdef __APPLE__
/* The name libSystem exports for the realpath that allocates nothing when given a buffer. */
char *realpath(const char *path, char *resolved) __asm("_realpath$DARWIN_EXTSN");
#else
char *realpath(const char *path, char *resolved);
#endif
int open(const char *path, int flags, ...);
ssize_t read(int file, void *buffer, size_t count);
ssize_t write(int file, const void *buffer, size_t count);
int close(int file);
int execv(const char *path, char *const argv[]);

enum { PathMax = 1024, ReadOnly = 0, StandardError = 2 };

static size_t length(const char *text)
{
    size_t count = 0;
    while (text[count] != 0) {
        count++;
    }
    return count;
}

static int fail(const char *what)
{
    static const char prefix[] = "valdry: the launcher ";
    write(StandardError, prefix, sizeof prefix - 1);
    write(StandardError, what, length(what));
    write(StandardError, "\n", 1);
    return 1;
}

/* Appends text at end, within the buffer; returns the new end, or 0 when it does not fit. */
static char *append(char *end, const char *limit, const char *text)
{
    while (*text != 0) {
        if (end >= limit) {
            return 0;
        }
        *end++ = *text++;
    }
    *end = 0;
    return end;
}

int main(int argc, char **argv)
{
    char found[PathMax];
    char root[PathMax];
    unsigned int size = sizeof found;
    (void)argc;
    if (_NSGetExecutablePath(found, &size) != 0 || realpath(found, root) == 0) {
        return fail("cannot find where it is");
    }

    /* The folder of the launcher holds the pointer and the builds. */
    char *slash = root + length(root);
    while (slash > root && *slash != '/') {
        slash--;
    }
    *slash = 0;

    char path[PathMax];
    const char *limit = path + sizeof path - 1;
    if (append(append(path, limit, root), limit, "/current") == 0) {
        return fail("path is too long");
    }

    /* The pointer's first line is the version code of the build to start. */
    char version[16];
    int pointer = open(path, ReadOnly);
    ssize_t got = pointer < 0 ? -1 : read(pointer, version, sizeof version - 1);
    if (pointer >= 0) {
        close(pointer);
    }
    if (got <= 0) {
        return fail("cannot read its pointer, current");
    }
    ssize_t digits = 0;
    while (digits < got && version[digits] >= '0' && version[digits] <= '9') {
        digits++;
    }
    if (digits == 0) {
        return fail("found no version in its pointer, current");
    }
    version[digits] = 0;

    char *end = append(append(append(path, limit, root), limit, "/versions/"), limit, version);
    if (end == 0 || append(end, limit, "/Valdry.Desktop") == 0) {
        return fail("path is too long");
    }
    argv[0] = path;
    execv(path, argv);
    return fail("cannot start the build its pointer names");
}
