/*
 * The Lua VM's allocator in native code: the C heap, with the bytes Lua holds counted against a budget, the same
 * rules as BudgetAllocator's managed fallback. Lua allocates for nearly every table and string it makes; answering
 * here spares each allocation a call back into the managed runtime.
 *
 * Small blocks (tables, short strings, closures, small arrays) come and go by the thousand between two collector
 * cycles, so freed ones wait in a list per size class for the next allocation of that class instead of going back
 * to the C heap. The lists hold at most POOL_BYTES together; budget_release frees them when the VM is closed.
 *
 * No headers: the library needs only the C library the process has already loaded, so a compiler alone builds it.
 */

typedef __SIZE_TYPE__ size_t;

void *malloc(size_t size);
void *realloc(void *ptr, size_t size);
void free(void *ptr);
void *memcpy(void *dst, const void *src, size_t n);

#define GRAIN 16
#define SMALL_LIMIT 1024
#define CLASSES (SMALL_LIMIT / GRAIN)
#define POOL_BYTES (1 << 20)

struct free_block {
    struct free_block *next;
};

/* Laid out as BudgetAllocator.Counters. */
struct budget_counters {
    long long used;
    long long budget;
    int generation;
    /* Told of each refused growth (a managed callback); the refusal itself stands either way. */
    void (*refused)(int generation);
    long long pooled;
    struct free_block *pool[CLASSES];
};

static int is_small(size_t n) { return n <= SMALL_LIMIT; }

static unsigned class_of(size_t n) { return (unsigned)((n - 1) / GRAIN); }

/* Every block is a malloc block at least as large as Lua believes, so free and realloc apply to any of them. */
static void *take(struct budget_counters *c, size_t n)
{
    if (!is_small(n)) return malloc(n);
    unsigned k = class_of(n);
    struct free_block *b = c->pool[k];
    if (b == 0) return malloc((size_t)(k + 1) * GRAIN);
    c->pool[k] = b->next;
    c->pooled -= (long long)(k + 1) * GRAIN;
    return b;
}

static void give(struct budget_counters *c, void *p, size_t n)
{
    if (is_small(n)) {
        unsigned k = class_of(n);
        long long bytes = (long long)(k + 1) * GRAIN;
        if (c->pooled + bytes <= POOL_BYTES) {
            struct free_block *b = p;
            b->next = c->pool[k];
            c->pool[k] = b;
            c->pooled += bytes;
            return;
        }
    }
    free(p);
}

static void *resize(struct budget_counters *c, void *ptr, size_t osize, size_t nsize)
{
    if (!is_small(osize) && !is_small(nsize)) return realloc(ptr, nsize);
    if (is_small(osize) && is_small(nsize) && class_of(osize) == class_of(nsize)) return ptr;
    void *p = take(c, nsize);
    if (p == 0) {
        /* Lua counts on a shrink never failing: the block stays, larger than it needs to be. */
        return nsize < osize ? ptr : 0;
    }
    memcpy(p, ptr, osize < nsize ? osize : nsize);
    give(c, ptr, osize);
    return p;
}

__attribute__((visibility("default")))
void *budget_alloc(void *ud, void *ptr, size_t osize, size_t nsize)
{
    struct budget_counters *c = ud;
    /* With no block, osize tells the kind of object, not a size. */
    long long old = ptr == 0 ? 0 : (long long)osize;
    if (nsize == 0) {
        if (ptr != 0) give(c, ptr, osize);
        c->used -= old;
        return 0;
    }
    long long grow = (long long)nsize - old;
    if (grow > 0 && c->used + grow > c->budget) {
        if (c->refused) c->refused(c->generation);
        return 0;
    }
    void *p = ptr == 0 ? take(c, nsize) : resize(c, ptr, osize, nsize);
    if (p) c->used += grow;
    return p;
}

/* Frees the blocks waiting in the lists; called once the VM is closed. */
__attribute__((visibility("default")))
void budget_release(struct budget_counters *c)
{
    for (unsigned k = 0; k < CLASSES; k++) {
        while (c->pool[k]) {
            struct free_block *b = c->pool[k];
            c->pool[k] = b->next;
            free(b);
        }
    }
    c->pooled = 0;
}
