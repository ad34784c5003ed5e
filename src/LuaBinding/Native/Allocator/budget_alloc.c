/*
 * The Lua VM's allocator in native code: the C heap, with the bytes Lua holds counted against a budget, the same
 * rules as BudgetAllocator's managed fallback. Lua allocates for nearly every table and string it makes; answering
 * here spares each allocation a call back into the managed runtime.
 *
 * No headers: the library needs only the C library the process has already loaded, so a compiler alone builds it.
 */

typedef __SIZE_TYPE__ size_t;

void *realloc(void *ptr, size_t size);
void free(void *ptr);

/* Laid out as BudgetAllocator.Counters. */
struct budget_counters {
    long long used;
    long long budget;
    int generation;
    /* Told of each refused growth (a managed callback); the refusal itself stands either way. */
    void (*refused)(int generation);
};

__attribute__((visibility("default")))
void *budget_alloc(void *ud, void *ptr, size_t osize, size_t nsize)
{
    struct budget_counters *c = ud;
    /* With no block, osize tells the kind of object, not a size. */
    long long old = ptr == 0 ? 0 : (long long)osize;
    if (nsize == 0) {
        free(ptr);
        c->used -= old;
        return 0;
    }
    long long grow = (long long)nsize - old;
    if (grow > 0 && c->used + grow > c->budget) {
        if (c->refused) c->refused(c->generation);
        return 0;
    }
    void *p = realloc(ptr, nsize);
    if (p) c->used += grow;
    return p;
}
