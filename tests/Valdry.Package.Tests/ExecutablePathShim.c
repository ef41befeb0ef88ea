/* What macOS's libSystem gives the bundle's launcher and Linux lacks: where the running program is. With it the
   launcher's own code runs here, on a Linux package's pointer and builds. */
#include <unistd.h>

int _NSGetExecutablePath(char *buffer, unsigned int *size)
{
    ssize_t got = readlink("/proc/self/exe", buffer, *size - 1);
    if (got < 0) {
        return -1;
    }
    buffer[got] = 0;
    return 0;
}
