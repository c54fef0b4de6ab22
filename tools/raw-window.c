/* The anchor of tools/startup-bench.sh: the least a raylib program does to show a picture. It opens
 * a window the way the game does (same flags, the size given), clears it, shows that one frame and
 * says when, measured as the game measures it (see StartupClock): from the process start the
 * kernel records to the return of the first swap. It loads the very libraylib.so the release
 * ships, by path as the game's runtime does; the few calls it makes are declared here.
 *   clang -O2 -o raw-window tools/raw-window.c -ldl
 *   raw-window PATH/libraylib.so [WIDTH HEIGHT] */
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>
#include <unistd.h>

typedef struct { unsigned char r, g, b, a; } Colour;

static void (*SetConfigFlags)(unsigned int flags);
static void (*SetTraceLogLevel)(int level);
static void (*InitWindow)(int width, int height, const char *title);
static _Bool (*IsWindowReady)(void);
static void (*BeginDrawing)(void);
static void (*ClearBackground)(Colour colour);
static void (*EndDrawing)(void);
static void (*CloseWindow)(void);

static void *find(void *library, const char *name)
{
    void *address = dlsym(library, name);
    if (address == NULL) {
        fprintf(stderr, "raw-window: the library has no %s\n", name);
        exit(1);
    }

    return address;
}

/* raylib's FLAG_VSYNC_HINT | FLAG_WINDOW_RESIZABLE, as the game asks for; LOG_WARNING. */
enum { VSYNC_HINT = 0x40, WINDOW_RESIZABLE = 0x4, LOG_WARNING = 4 };

/* Milliseconds since the kernel started this process: its start time is kept in clock ticks since
 * boot, so the difference is taken on the boot clock. */
static double since_process_start(void)
{
    FILE *stat = fopen("/proc/self/stat", "r");
    if (stat == NULL) {
        return -1;
    }

    char line[1024];
    size_t length = fread(line, 1, sizeof line - 1, stat);
    fclose(stat);
    line[length] = '\0';

    /* Field 22; the fields after the command's closing parenthesis hold no spaces of their own. */
    char *field = strrchr(line, ')');
    if (field == NULL) {
        return -1;
    }

    unsigned long long start = 0;
    for (int i = 2; i < 22 && field != NULL; i++) {
        field = strchr(field + 1, ' ');
    }

    if (field == NULL || sscanf(field + 1, "%llu", &start) != 1) {
        return -1;
    }

    struct timespec now;
    clock_gettime(CLOCK_BOOTTIME, &now);
    double ticks = (double)sysconf(_SC_CLK_TCK);
    return (now.tv_sec + now.tv_nsec / 1e9 - start / ticks) * 1000.0;
}

int main(int argc, char **argv)
{
    if (argc != 2 && argc != 4) {
        fprintf(stderr, "usage: raw-window PATH/libraylib.so [WIDTH HEIGHT]\n");
        return 2;
    }

    int width = argc == 4 ? atoi(argv[2]) : 1280;
    int height = argc == 4 ? atoi(argv[3]) : 720;
    void *raylib = dlopen(argv[1], RTLD_NOW | RTLD_LOCAL);
    if (raylib == NULL) {
        fprintf(stderr, "raw-window: %s\n", dlerror());
        return 1;
    }

    *(void **)&SetConfigFlags = find(raylib, "SetConfigFlags");
    *(void **)&SetTraceLogLevel = find(raylib, "SetTraceLogLevel");
    *(void **)&InitWindow = find(raylib, "InitWindow");
    *(void **)&IsWindowReady = find(raylib, "IsWindowReady");
    *(void **)&BeginDrawing = find(raylib, "BeginDrawing");
    *(void **)&ClearBackground = find(raylib, "ClearBackground");
    *(void **)&EndDrawing = find(raylib, "EndDrawing");
    *(void **)&CloseWindow = find(raylib, "CloseWindow");
    SetTraceLogLevel(LOG_WARNING);
    SetConfigFlags(VSYNC_HINT | WINDOW_RESIZABLE);
    InitWindow(width, height, "raw window");
    if (!IsWindowReady()) {
        fprintf(stderr, "raw-window: no window could be opened\n");
        return 1;
    }

    BeginDrawing();
    ClearBackground((Colour){ 40, 44, 52, 255 });
    EndDrawing();
    fprintf(stderr, "info: first frame after %.0f ms\n", since_process_start());
    CloseWindow();
    return 0;
}
